using BenchmarkDotNet.Running;
using Wreckyard.Bench.Levels;
using Wreckyard.Bench.Physics;

// dotnet run -c Release --project bench/Wreckyard.Bench -- --filter '*'   (BenchmarkDotNet's own options)
// dotnet run -c Release --project bench/Wreckyard.Bench -- levels [headless] [exit] [windowed] [rays] [resting] [switches]   (whole-level frame times, wheel rays, scene switches)
// dotnet run -c Release --project bench/Wreckyard.Bench -- menu [frame] [road]   (the main menu's frame and the road in and out of a level)
// dotnet run -c Release --project bench/Wreckyard.Bench -- physics   (the physics step: wrapper against bare Jitter2, alternating)
// dotnet run -c Release --project bench/Wreckyard.Bench -- soak [--minutes 60]   (every fighting level round and round: faults, heap and RSS slope)
if (args.Length > 0 && args[0] == "levels") return LevelFrameRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "menu") return Wreckyard.Bench.Menus.MenuFrameRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "physics") return PhysicsComparison.Run(args[1..]);
if (args.Length > 0 && args[0] == "soak") return Wreckyard.Bench.Soak.SoakRunner.Run(args[1..]);
// dotnet run -c Release --project bench/Wreckyard.Bench -- replay   (the recorder on the arena-13 brawl: step cost, bytes per minute, allocations)
// dotnet run -c Release --project bench/Wreckyard.Bench -- races [windowed]   (the longest tracks: scene build and headless frame; or drawn beside the busiest arena)
if (args.Length > 0 && args[0] == "replay") return ReplayRunner.Run(args[1..]);
// dotnet run -c Release --project bench/Wreckyard.Bench -- memory [play] [laps]   (the working set at 1920x1080 in play, and over every level twice)
if (args.Length > 0 && args[0] == "memory") return MemoryRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "races") return RaceFrameRunner.Run(args[1..]);
// dotnet run -c Release --project bench/Wreckyard.Bench -- twoplayer [--stacked] [--frames N]   (two players' split screen against one view, alternating, in a window)
if (args.Length > 0 && args[0] == "twoplayer") return TwoPlayerFrameRunner.Run(args[1..]);
// dotnet run -c Release --project bench/Wreckyard.Bench -- balance [--modes ..] [--skills ..] [--difficulties ..] [--seeds 5] [--workers N]   (every level by three scripted players: the balance table)
if (args.Length > 0 && args[0] == "balance") return Wreckyard.Bench.Balance.BalanceRunner.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
