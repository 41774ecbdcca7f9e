// The game's tests read the scene references that the scene builders fill in.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Game.Tests")]
