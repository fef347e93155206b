using BenchmarkDotNet.Running;
using Wreckyard.Bench.Levels;

// dotnet run -c Release --project bench/Wreckyard.Bench -- --filter '*'   (BenchmarkDotNet's own options)
// dotnet run -c Release --project bench/Wreckyard.Bench -- levels [headless] [exit] [windowed]   (whole-level frame times)
if (args.Length > 0 && args[0] == "levels") return LevelFrameRunner.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
