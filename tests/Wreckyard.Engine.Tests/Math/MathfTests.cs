/*
 * Checks Mathf's scalar helpers: wrapping, angles, interpolation, rounding and damping. Exact
 * equality is used where the arithmetic gives an exact float, and Near where rounding may creep
 * in. Many cases sit on boundaries, such as equal ends, exact multiples, halves and factors
 * outside 0..1, since that is where callers rely on a fixed convention.
 */
using Xunit;
using static Wreckyard.Engine.Tests.Math.MathAssert;

namespace Wreckyard.Engine.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// The result takes the range from 0 up to length even for negative input: -1 in length 3 gives
    /// 2. An exact multiple such as -6 gives 0, not 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-6f, 3f, 0f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    public void Repeat_wraps_into_range(float t, float length, float expected) => Near(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// The raw difference is wrapped to a half turn either way: 350 - 10 = 340 becomes -20, and 190
    /// becomes -170. Exactly 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 45f, 45f)]
    public void DeltaAngle_is_the_short_way(float current, float target, float expected) =>
        Near(expected, Mathf.DeltaAngle(current, target));

    [Fact]
    public void Angle_helpers_wrap_through_zero()
    {
        // Half of the short 20 degree way is added to the start, 350 + 10 = 360, and the result is
        // not wrapped back to 0.
        Near(360f, Mathf.LerpAngle(350f, 10f, 0.5f));
        Near(370f, Mathf.LerpAngle(350f, 10f, 2f)); // clamped at the target, reached the short way
        Near(-10f, Mathf.LerpAngle(10f, 350f, 1f));
        Near(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f));
        // The 30 degree step covers the remaining 20, so the target comes back as given, 10 and
        // not 370.
        Near(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f));
    }

    [Fact]
    public void Lerps_clamp_and_InverseLerp_handles_equal_ends()
    {
        Assert.Equal(15f, Mathf.Lerp(10f, 20f, 0.5f));
        Assert.Equal(20f, Mathf.Lerp(10f, 20f, 5f));
        Assert.Equal(10f, Mathf.Lerp(10f, 20f, -5f));
        Assert.Equal(30f, Mathf.LerpUnclamped(10f, 20f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, Mathf.InverseLerp(10f, 20f, 99f));
        // Reversed ends work as well: (12.5 - 20) / (10 - 20) = 0.75.
        Assert.Equal(0.75f, Mathf.InverseLerp(20f, 10f, 12.5f));
        // Equal ends would divide by zero, so the answer is fixed at 0.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 5f));
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f));
        Assert.Equal(1f, Mathf.SmoothStep(0f, 1f, 3f));
        // The curve is 3t² - 2t³, here 0.12 - 0.016 = 0.104.
        Near(0.104f, Mathf.SmoothStep(0f, 1f, 0.2f), 1e-5f);
    }

    [Fact]
    public void Sign_Round_and_conversions_follow_engine_conventions()
    {
        // Zero counts as positive here, unlike System.Math.Sign, which returns 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        Assert.Equal(2f, Mathf.Round(2.5f));   // halves to even
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
        Assert.Equal(-2, Mathf.FloorToInt(-1.5f));
        Assert.Equal(-1, Mathf.CeilToInt(-1.5f));
        Assert.Equal(5, Mathf.Clamp(9, 0, 5));
        Assert.Equal(-1f, Mathf.Clamp(-3f, -1f, 1f));
        Assert.Equal(1f, Mathf.Clamp01(1.5f));
        Assert.Equal(3f, Mathf.Max(1f, 3f, 2f));
        Assert.Equal(-4, Mathf.Min(2, -4, 0));
        Assert.Equal(7f, Mathf.Max(1f, 7f, 2f, 3f));
    }

    /// <summary>
    /// One full cycle is twice the length: with length 2, t = 3 is on its way back at 1, and t = 5
    /// has started the next cycle at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    public void PingPong_bounces(float t, float length, float expected) => Near(expected, Mathf.PingPong(t, length));

    [Fact]
    public void MoveTowards_and_SmoothDamp_stop_at_the_target()
    {
        Assert.Equal(3f, Mathf.MoveTowards(0f, 10f, 3f));
        Assert.Equal(10f, Mathf.MoveTowards(9f, 10f, 3f));
        Assert.Equal(-3f, Mathf.MoveTowards(0f, -10f, 3f));

        float current = 100f, velocity = 0f;
        // 300 steps of 0.02 s make 6 s, or 24 smoothing times. No step may move away from the
        // target or pass below it.
        for (int i = 0; i < 300; i++)
        {
            float next = Mathf.SmoothDamp(current, 0f, ref velocity, 0.25f, float.PositiveInfinity, 0.02f);
            Assert.True(next <= current && next >= 0f, $"step {i}: {next}");
            current = next;
        }
        Near(0f, current, 1e-2f);

        // Damping an angle goes through 0, not the long way round.
        float angle = 350f, angVel = 0f;
        angle = Mathf.SmoothDampAngle(angle, 10f, ref angVel, 0.1f, float.PositiveInfinity, 0.02f);
        // The short way from 350 to 10 leads up towards 370, so the first step must increase the
        // angle.
        Assert.True(angle > 350f, $"{angle}");
    }

    [Fact]
    public void Approximately_is_relative()
    {
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
        // The tolerance grows with the values: a gap of 0.5 passes at a million, while 0.0001 is
        // too much at 1.
        Assert.True(Mathf.Approximately(1e6f, 1e6f + 0.5f));
        Assert.True(Mathf.Approximately(0f, 0f));
    }
}
