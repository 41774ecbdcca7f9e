using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Game.Bench -- --filter '*'   (add --job short while iterating)
BenchmarkSwitcher.FromAssembly(typeof(Game.Bench.LevelBenchmarks).Assembly).Run(args);
