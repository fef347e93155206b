using System.Globalization;
using Wreckyard.Bench.Levels;
using Wreckyard.Engine;

namespace Wreckyard.Bench.Physics;

/// <summary>
/// The physics step through our wrapper against bare Jitter2, fairly: the game's settings on both sides
/// (continuous cars swept by the same rule, the obstacles loose), both worlds built from the same start and
/// stepped the same number of times, alternating one step of each, each step timed in thread CPU time.
/// <code>dotnet run -c Release --project bench/Wreckyard.Bench -- physics [--cars N] [--steps N] [--warmup N]</code>
/// </summary>
public static class PhysicsComparison
{
    public static int Run(string[] args)
    {
        int cars = 16, steps = 3000, warmup = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--cars": cars = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--steps": steps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"physics: unknown argument '{args[i]}' (options: --cars N --steps N --warmup N)");
                    return 2;
            }
        }
        var sides = new PhysicsStepBench { Cars = cars, looseBoxes = true, continuousCars = true };
        sides.BuildWrapper();
        sides.BuildBare();
        var wrapper = new double[steps];
        var bare = new double[steps];
        for (int i = 0; i < warmup + steps; i++)
        {
            double t0 = ThreadClock.NowMs();
            PlayerLoop.RunFrame(CarArena.Dt);
            double t1 = ThreadClock.NowMs();
            sides.StepBare();
            double t2 = ThreadClock.NowMs();
            if (i < warmup) continue;
            wrapper[i - warmup] = t1 - t0;
            bare[i - warmup] = t2 - t1;
        }
        sides.Cleanup();
        Console.WriteLine($"physics step, {cars} continuous cars and {CarArena.Obstacles} loose boxes, {steps} steps each after {warmup} warm-up, alternating ({ThreadClock.Kind}):");
        Console.WriteLine($"  wrapper (a frame of the engine, wheel rays in FixedUpdate): {Figures(wrapper)}");
        Console.WriteLine($"  bare Jitter2 (the same rays and forces by hand):            {Figures(bare)}");
        Console.WriteLine($"  median ratio wrapper / bare: {Median(wrapper) / Median(bare):0.00}");
        return 0;
    }

    private static string Figures(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return $"median {sorted[sorted.Length / 2]:0.000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000} ms, max {sorted[^1]:0.000} ms";
    }

    private static double Median(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
