using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Wreckyard.Bench -- --filter '*'   (BenchmarkDotNet's own options)
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
