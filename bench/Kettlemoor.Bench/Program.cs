using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Kettlemoor.Bench -- --filter '*' --job short
BenchmarkSwitcher.FromAssembly(typeof(Kettlemoor.Bench.SaveBenchmarks).Assembly).Run(args);
