using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Game.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Game.Bench.LevelBenchmarks).Assembly).Run(args);
