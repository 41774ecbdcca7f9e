using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. dotnet run -c Release --project bench/Anvil.Bench -- --filter '*Empty*'
BenchmarkSwitcher.FromAssembly(typeof(Anvil.Bench.EmptySceneBenchmarks).Assembly).Run(args);
