/*
 * Pins the draws of the static Random generator and of RandomStream: the exact sequences seeds
 * give, replay from a saved state, and the limits and spread of the values. Random holds one
 * shared state, so its tests seed or reset it before drawing, and what they see depends on the
 * order of their own draws. RandomStream keeps its state in the instance, so its test needs no
 * reset.
 */
using Xunit;
using static Wreckyard.Engine.Tests.Math.MathAssert;

namespace Wreckyard.Engine.Tests.Math;

public class RandomTests
{
    /// <summary>
    /// Advances the shared state by one integer draw per element, so two calls in a row give
    /// successive parts of the sequence, not the same values.
    /// </summary>
    private static int[] Draw(int count)
    {
        var values = new int[count];
        for (int i = 0; i < count; i++) values[i] = Random.Range(0, 1000);
        return values;
    }

    [Fact]
    public void Same_seed_same_sequence_and_different_seeds_differ()
    {
        Random.InitState(42);
        int[] a = Draw(20);
        Random.InitState(42);
        int[] b = Draw(20);
        Random.InitState(43);
        int[] c = Draw(20);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void ResetStatics_restores_the_process_start_sequence_and_state_can_be_replayed()
    {
        Random.ResetStatics();
        int[] fresh = Draw(10);
        Draw(5);
        Random.ResetStatics();
        Assert.Equal(fresh, Draw(10));
        Random.InitState(Random.DefaultSeed);
        Assert.Equal(fresh, Draw(10));

        // The saved state must not move on with the draw that follows, or putting it back would
        // not repeat x.
        Random.State saved = Random.state;
        float x = Random.value;
        Random.state = saved;
        Assert.Equal(x, Random.value);
    }

    [Fact]
    public void Sequence_is_pinned_so_replays_survive_runtime_upgrades()
    {
        // Recorded from this generator; a change here changes every seeded run of the game.
        Random.InitState(1);
        Assert.Equal(new[] { 874, 618, 266, 962, 570, 506, 478, 90 }, Draw(8));
    }

    [Fact]
    public void Integer_range_excludes_max_and_empty_range_returns_min()
    {
        Random.InitState(7);
        var seen = new bool[5];
        for (int i = 0; i < 1000; i++)
        {
            int v = Random.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen[v + 2] = true;
        }
        // With five values and 1000 draws, a value goes unseen with a chance of about 0.8 to the
        // power 1000, and the fixed seed makes the outcome repeatable anyway.
        Assert.All(seen, Assert.True);
        Assert.Equal(4, Random.Range(4, 4));
        Assert.Equal(4, Random.Range(4, 1));
        // The width of this range is 2^32 - 1, which overflows int, so max - min cannot be worked
        // out in plain int arithmetic.
        Assert.InRange(Random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_draws_stay_in_their_ranges()
    {
        Random.InitState(9);
        float min = 1f, max = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float v = Random.value;
            Assert.InRange(v, 0f, 1f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            Assert.InRange(Random.Range(-3f, 5f), -3f, 5f);

            Near(1f, Random.onUnitSphere.magnitude, 1e-5f);
            Assert.True(Random.insideUnitSphere.magnitude <= 1f + 1e-6f);
            Assert.True(Random.insideUnitCircle.magnitude <= 1f + 1e-6f);
            Quaternion q = Random.rotation;
            Near(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 1e-5f);
        }
        Assert.True(min < 0.01f && max > 0.99f, $"value spread {min}..{max}");
    }

    [Fact]
    public void OnUnitSphere_covers_every_direction()
    {
        Random.InitState(3);
        Vector3 sum = Vector3.zero;
        int up = 0;
        for (int i = 0; i < 4000; i++)
        {
            Vector3 p = Random.onUnitSphere;
            sum += p;
            if (p.y > 0f) up++;
        }
        // Evenly spread directions cancel out. The mean of 4000 unit vectors has a typical length
        // of 1/√4000, about 0.016, so 0.05 leaves a threefold margin.
        Assert.True((sum / 4000f).magnitude < 0.05f, $"mean {sum / 4000f}");
        // Half of 4000 is 2000 with a standard deviation near 32, so this allows about six
        // deviations.
        Assert.InRange(up, 1800, 2200);
    }
}

public class RandomStreamTests
{
    [Fact]
    public void A_stream_draws_the_xorshift_sequence_its_users_were_seeded_with_and_zero_is_not_stuck()
    {
        // Particles, shakes and synthesised noise were tuned on these draws: a change here changes them all.
        var s = new RandomStream(1);
        // The first draw can be checked by hand with xorshift steps of 13, 17 and 5: 1 becomes
        // 8193, the right shift adds nothing, and 8193 ^ (8193 << 5) is 270369.
        Assert.Equal(new uint[] { 270369u, 67634689u, 2647435461u, 307599695u },
            new[] { s.NextUInt(), s.NextUInt(), s.NextUInt(), s.NextUInt() });

        // Xorshift maps 0 to 0 for ever, so a zero seed has to act as ZeroSeed. A default struct
        // runs no constructor, so the zero state must also be handled when drawing.
        var zero = new RandomStream(0);
        var zeroSeed = new RandomStream(RandomStream.ZeroSeed);
        Assert.Equal(zeroSeed.NextUInt(), zero.NextUInt());
        Assert.Equal(new RandomStream(RandomStream.ZeroSeed).NextUInt(), default(RandomStream).NextUInt());
    }
}
