// The game's tests read the scene references that the scene builders fill in.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Game.Tests")]
// LevelForge checks and solves templates with the builder's own sizes and rules.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("LevelForge")]
// The benchmarks play moves as the input commits them.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Game.Bench")]
