/*
 * Pins the vector types' arithmetic and conventions: handedness and angle signs, tolerant against
 * exact equality, clamping, zero-length input, conversions and the smoothing helpers. Most
 * expectations are small sums that can be redone by hand. Near is used where rounding is expected,
 * and Assert.Equal where the result has to be exact. SmoothDamp is the one helper here that
 * carries state from call to call, through its ref velocity.
 */
using Xunit;
using static Wreckyard.Engine.Tests.Math.MathAssert;

namespace Wreckyard.Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void Cross_is_left_handed_and_SignedAngle_follows_yaw()
    {
        // (1, 0, 0) × (0, 1, 0) gives (0, 0, 1) by the usual component formula; what makes it
        // left-handed is that +z is forward while x is right and y is up.
        Near(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Near(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
        Near(Vector3.up, Vector3.Cross(Vector3.forward, Vector3.right));

        // Turning forward to the right is a positive yaw about up.
        Near(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up));
        Near(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.left, Vector3.up));
        // Length must not affect an angle, hence the factor 7. A zero vector has no direction, and
        // the next line requires 0 for it rather than NaN.
        Near(45f, Vector3.Angle(new Vector3(1f, 0f, 1f), Vector3.forward * 7f));
        Assert.Equal(0f, Vector3.Angle(Vector3.zero, Vector3.up));
        // Positive is counter-clockwise in the plane here, the opposite sense to yaw seen from
        // above.
        Near(90f, Vector2.SignedAngle(Vector2.right, Vector2.up));
        Near(-90f, Vector2.SignedAngle(Vector2.up, Vector2.right));
    }

    [Fact]
    public void Equality_is_tolerant_but_Equals_is_exact()
    {
        var a = new Vector3(1f, 2f, 3f);
        // Floats just above 1 are about 1.2e-7 apart, so adding 5e-6 really does change the value.
        // The pair near and far places the tolerance between 5e-6 and 2e-5.
        var near = new Vector3(1f + 5e-6f, 2f, 3f);
        var far = new Vector3(1f + 2e-5f, 2f, 3f);
        Assert.True(a == near);
        Assert.False(a == far);
        Assert.True(a != far);
        // Assert.Equal compares vectors through Equals, so the checks here that use it are exact,
        // unlike those written with ==.
        Assert.False(a.Equals(near));
        Assert.True(new Vector2(1f, 2f) == new Vector2(1f, 2f + 5e-6f));
        Assert.False(new Vector2(1f, 2f) == new Vector2(1f, 2.001f));
    }

    [Fact]
    public void Normalize_gives_unit_length_or_zero_for_tiny_vectors()
    {
        Near(1f, new Vector3(3f, -4f, 12f).normalized.magnitude);
        // Below a small cut-off the result is zero: dividing by so short a length would blow
        // rounding noise up into a full-size direction.
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0f, 0f).normalized);
        var v = new Vector3(0f, 0f, -5f);
        v.Normalize();
        Near(Vector3.back, v);
        Assert.Equal(Vector2.zero, new Vector2(1e-7f, 0f).normalized);
        Near(13f, new Vector3(3f, 4f, 12f).magnitude);
        Assert.Equal(169f, new Vector3(3f, 4f, 12f).sqrMagnitude);
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(10f, -10f, 2f);
        Near(new Vector3(5f, -5f, 1f), Vector3.Lerp(a, b, 0.5f));
        Near(b, Vector3.Lerp(a, b, 3f));
        Near(a, Vector3.Lerp(a, b, -1f));
        Near(new Vector3(20f, -20f, 4f), Vector3.LerpUnclamped(a, b, 2f));
        Assert.Equal(new Vector2(2f, 4f), Vector2.Lerp(Vector2.zero, new Vector2(4f, 8f), 0.5f));
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_never_overshoot()
    {
        var target = new Vector3(10f, 0f, 0f);
        Near(new Vector3(3f, 0f, 0f), Vector3.MoveTowards(Vector3.zero, target, 3f));
        // Only 1 is left of the way and the step is 3, so the target itself comes back, exactly,
        // and a caller can test for arrival.
        Assert.Equal(target, Vector3.MoveTowards(new Vector3(9f, 0f, 0f), target, 3f));
        // (0, 6, 8) has length 10 and is halved to reach 5. The next vector, about 1.41 long, is
        // under the limit and must come back untouched.
        Near(new Vector3(0f, 3f, 4f), Vector3.ClampMagnitude(new Vector3(0f, 6f, 8f), 5f));
        Assert.Equal(new Vector3(0f, 1f, 1f), Vector3.ClampMagnitude(new Vector3(0f, 1f, 1f), 5f));
        Near(new Vector2(0f, 2f), Vector2.MoveTowards(Vector2.zero, new Vector2(0f, 9f), 2f));
    }

    [Fact]
    public void Project_ProjectOnPlane_Reflect()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The axis has length 10, so its squared length must be divided out: 40 / 100 = 0.4, times
        // (0, 10, 0), gives 4. A zero axis would make that a division by 0, and must yield zero
        // instead.
        Near(new Vector3(0f, 4f, 0f), Vector3.Project(v, Vector3.up * 10f));
        Near(new Vector3(3f, 0f, 5f), Vector3.ProjectOnPlane(v, Vector3.up));
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        Near(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.up));
        // The dot product with left is -1, so v - 2 * (-1) * (-1, 0) = (-1, 1). Right as the
        // normal would give the same.
        Near(new Vector2(-1f, 1f), Vector2.Reflect(new Vector2(1f, 1f), Vector2.left));
    }

    [Fact]
    public void Componentwise_helpers_and_indexers()
    {
        var a = new Vector3(1f, 5f, -2f);
        var b = new Vector3(3f, -1f, 4f);
        Assert.Equal(new Vector3(3f, -5f, -8f), Vector3.Scale(a, b));
        Assert.Equal(new Vector3(1f, -1f, -2f), Vector3.Min(a, b));
        Assert.Equal(new Vector3(3f, 5f, 4f), Vector3.Max(a, b));
        Assert.Equal(5f, a[1]);
        a[2] = 7f;
        Assert.Equal(7f, a.z);
        Assert.Throws<IndexOutOfRangeException>(() => a[3]);
        Assert.Equal(5f, Vector3.Distance(Vector3.zero, new Vector3(0f, 3f, 4f)));
        Assert.Equal(-7f, Vector3.Dot(new Vector3(1f, 2f, 3f), new Vector3(-1f, -0f, -2f)));
    }

    [Fact]
    public void Conversions_and_formatting()
    {
        // These assignments go through implicit conversions: a missing component becomes 0 and a
        // surplus one is dropped without a cast to show it.
        Vector3 fromV2 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), fromV2);
        Vector2 fromV3 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), fromV3);
        Vector4 v4 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), v4);
        Vector2 fromInt = new Vector2Int(3, -4);
        Assert.Equal(new Vector2(3f, -4f), fromInt);

        // 3.125001 sits just above the tie at 3.125, so the expected 3.13 does not hang on how
        // ties are rounded.
        Assert.Equal("(1.00, -2.50, 3.13)", new Vector3(1f, -2.5f, 3.125001f).ToString());
        Assert.Equal("(0.50, 2.00)", new Vector2(0.5f, 2f).ToString());
        Assert.Equal("(3, -4)", new Vector2Int(3, -4).ToString());
    }

    [Fact]
    public void Vector2Int_arithmetic_and_rounding()
    {
        var a = new Vector2Int(3, -4);
        Assert.Equal(5f, a.magnitude);
        Assert.Equal(new Vector2Int(6, -8), a * 2);
        Assert.Equal(new Vector2Int(4, -3), a + Vector2Int.one);
        // Floor goes down and not towards zero, so -1.2 becomes -2 where a plain int cast would
        // give -1. Ceil below likewise takes -1.7 up to -1.
        Assert.Equal(new Vector2Int(1, -2), Vector2Int.FloorToInt(new Vector2(1.7f, -1.2f)));
        Assert.Equal(new Vector2Int(2, -1), Vector2Int.CeilToInt(new Vector2(1.2f, -1.7f)));
        var c = new Vector2Int(10, -10);
        // Clamp changes c in place and treats the axes apart: 10 is cut to 5 and -10 raised to 0.
        c.Clamp(Vector2Int.zero, new Vector2Int(5, 5));
        Assert.Equal(new Vector2Int(5, 0), c);
    }

    [Fact]
    public void SmoothDamp_approaches_without_overshooting()
    {
        var current = Vector3.zero;
        var target = new Vector3(10f, 0f, 0f);
        var velocity = Vector3.zero;
        float last = 0f;
        // 200 steps of 0.02 make 4 s, over thirteen times the 0.3 s smoothing time, enough to
        // settle. Comparing with last also rules out a step backwards.
        for (int i = 0; i < 200; i++)
        {
            current = Vector3.SmoothDamp(current, target, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True(current.x >= last - 1e-5f && current.x <= 10f + 1e-4f, $"step {i}: {current.x}");
            last = current.x;
        }
        Near(target, current, 1e-2f);

        // Speed cap: 1 m/s for 1 s covers at most about a metre.
        current = Vector3.zero;
        // The speed left from the first run would carry into this one if it were not cleared
        // together with the position.
        velocity = Vector3.zero;
        for (int i = 0; i < 50; i++) current = Vector3.SmoothDamp(current, target, ref velocity, 0.1f, 1f, 0.02f);
        Assert.InRange(current.x, 0.5f, 1.05f);
    }

    [Fact]
    public void Slerp_turns_direction_and_interpolates_length()
    {
        // Lengths 1 and 3 average to 2 along the turn. A straight Lerp would cut the corner to
        // (1.5, 0, 0.5), only about 1.58 long.
        Vector3 mid = Vector3.Slerp(Vector3.forward, Vector3.right * 3f, 0.5f);
        Near(2f, mid.magnitude);
        Near(new Vector3(1f, 0f, 1f).normalized * 2f, mid);
        Near(Vector3.up, Vector3.Slerp(Vector3.forward, Vector3.up, 1f));
        // Halfway between opposite vectors a straight blend is zero, and the turning axis is a
        // free choice, so only the length is checked.
        Near(1f, Vector3.Slerp(Vector3.forward, Vector3.back, 0.5f).magnitude);
    }
}
