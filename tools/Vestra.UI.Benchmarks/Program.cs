using BenchmarkDotNet.Running;

// dotnet run -c Release --project tools/Vestra.UI.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
