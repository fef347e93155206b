/*
 * Pins the sign conventions and numeric behaviour of Quaternion: which way Euler angles turn the
 * axes, how products compose, how angles read back, and what the look, from-to and interpolation
 * helpers do at their edge cases. The tests mostly build a rotation and judge it by what it does
 * to a vector, through Near, or by comparison with a second rotation, through SameRotation. Angles
 * are in degrees throughout. The tests share no mutable state, so their order does not matter.
 */
using Xunit;
using static Wreckyard.Engine.Tests.Math.MathAssert;

namespace Wreckyard.Engine.Tests.Math;

public class QuaternionTests
{
    // The handedness facts the whole game leans on: left-handed, Y up, positive yaw clockwise from above.
    public static TheoryData<float, float, float, Vector3, Vector3> AxisFacts => new()
    {
        { 0f, 90f, 0f, Vector3.forward, Vector3.right },   // yaw 90: forward turns to the right
        { 0f, -90f, 0f, Vector3.forward, Vector3.left },
        { 0f, 90f, 0f, Vector3.right, Vector3.back },
        { 90f, 0f, 0f, Vector3.forward, Vector3.down },    // pitch 90: nose down
        { 90f, 0f, 0f, Vector3.up, Vector3.forward },
        { 0f, 0f, 90f, Vector3.right, Vector3.up },        // roll 90: right side goes up
        { 0f, 0f, 90f, Vector3.up, Vector3.left },
        { 0f, 180f, 0f, Vector3.forward, Vector3.back },
    };

    [Theory]
    [MemberData(nameof(AxisFacts))]
    public void Euler_turns_axes_the_left_handed_way(float x, float y, float z, Vector3 input, Vector3 expected)
    {
        // The quaternion stands on the left and the vector on the right. In the first row a yaw of
        // 90 must take (0, 0, 1) to (1, 0, 0).
        Near(expected, Quaternion.Euler(x, y, z) * input);
    }

    [Fact]
    public void Identity_faces_forward_upright_and_AngleAxis_agrees_with_Euler()
    {
        Near(Vector3.forward, Quaternion.identity * Vector3.forward);
        Near(Vector3.up, Quaternion.identity * Vector3.up);
        // 37 has no symmetry to hide behind: at 0 or 180 a rotation with the wrong sign would
        // still match.
        SameRotation(Quaternion.Euler(0f, 37f, 0f), Quaternion.AngleAxis(37f, Vector3.up));
        SameRotation(Quaternion.Euler(37f, 0f, 0f), Quaternion.AngleAxis(37f, Vector3.right));
        SameRotation(Quaternion.Euler(0f, 0f, 37f), Quaternion.AngleAxis(37f, Vector3.forward));
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // The rightmost factor acts first, so this rolls by -35 about z, pitches by 20 about x and
        // then yaws by 50 about y. Three different non-zero angles make a wrong order show up.
        Quaternion composed = Quaternion.AngleAxis(50f, Vector3.up) * Quaternion.AngleAxis(20f, Vector3.right) * Quaternion.AngleAxis(-35f, Vector3.forward);
        SameRotation(composed, Quaternion.Euler(20f, 50f, -35f));

        // Nose pitched up 30 then yawed 90: the nose points right and up, never sideways-rolled.
        Vector3 nose = Quaternion.Euler(-30f, 90f, 0f) * Vector3.forward;
        // A pitch of -30 lifts the nose to (0, 0.5, 0.866); the yaw of 90 then carries its z part
        // over to x, giving (0.866, 0.5, 0).
        Near(new Vector3(MathF.Cos(30f * Mathf.Deg2Rad), 0.5f, 0f), nose);
    }

    // Canonical angles (pitch within ±90) read back exactly, wrapped into 0..360.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(45f, 270f, 180f, 45f, 270f, 180f)]
    [InlineData(89f, 123f, 321f, 89f, 123f, 321f)]
    [InlineData(-89.5f, 359f, 1f, 270.5f, 359f, 1f)]
    [InlineData(0f, 720f + 15f, 0f, 0f, 15f, 0f)]
    [InlineData(0f, 0f, 179.9f, 0f, 0f, 179.9f)]
    public void EulerAngles_round_trip(float x, float y, float z, float ex, float ey, float ez)
    {
        // Many triples describe one pose, and the getter has to settle on one. With pitch inside
        // ±90 that is the input itself, wrapped: -10 comes back as 350 and 735 as 15.
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Near(ex, e.x, 1e-3f);
        Near(ey, e.y, 1e-3f);
        Near(ez, e.z, 1e-3f);
        Assert.All(new[] { e.x, e.y, e.z }, a => Assert.InRange(a, 0f, 359.99999f));
    }

    // Outside ±90 pitch, or at gimbal lock, the angles read back differ but must describe the same rotation.
    [Theory]
    [InlineData(120f, 0f, 0f)]
    [InlineData(180f, 45f, 10f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 200f, 70f)]
    [InlineData(89.9999f, 10f, 20f)]
    [InlineData(-89.9999f, 300f, 5f)]
    public void EulerAngles_near_gimbal_lock_describe_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        // An arcsine fed a value rounded just past 1 gives NaN, so finiteness is checked before
        // the angles are used again.
        Assert.True(float.IsFinite(e.x) && float.IsFinite(e.y) && float.IsFinite(e.z));
        // At a pitch of ±90, yaw and roll turn about the same line, so (90, 30, 40) may come back
        // with another yaw and roll. Feeding the angles back through Euler compares the poses
        // without demanding one particular pair.
        SameRotation(q, Quaternion.Euler(e), 0.05f);
        // Pitch has to come back in 0..90 or 270..360 even when it went in outside that. For
        // example, (120, 0, 0) is the same pose as (60, 180, 180).
        Assert.True(e.x <= 90.001f || e.x >= 269.999f, $"pitch read back as {e.x}");
    }

    [Fact]
    public void EulerAngles_setter_and_unnormalised_input()
    {
        var q = Quaternion.identity;
        q.eulerAngles = new Vector3(0f, 90f, 0f);
        Near(Vector3.right, q * Vector3.forward);

        Quaternion scaled = Quaternion.Euler(10f, 20f, 30f);
        // Scaling the four components by 3 keeps the rotation but makes the length 3. Angle
        // formulas use products of two components, which become 9 times too large unless the
        // getter divides the length out.
        scaled = new Quaternion(scaled.x * 3f, scaled.y * 3f, scaled.z * 3f, scaled.w * 3f);
        Near(new Vector3(10f, 20f, 30f), scaled.eulerAngles, 1e-3f);
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        Vector3 dir = new Vector3(1f, 0.5f, -2f);
        Quaternion q = Quaternion.LookRotation(dir);
        Near(dir.normalized, q * Vector3.forward);
        // The forward check alone would also pass for a view hanging upside down.
        Assert.True(Vector3.Dot(q * Vector3.up, Vector3.up) > 0f);
        Near(0f, (q * Vector3.right).y); // no roll

        SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.right));
        // Looking forward with left as up is a roll of 90, in line with the AxisFacts row where
        // that roll takes up to left.
        SameRotation(Quaternion.Euler(0f, 0f, 90f), Quaternion.LookRotation(Vector3.forward, Vector3.left));
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        // A zero vector has no direction to normalise, so the rule is to return identity rather
        // than NaN.
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
        // Up parallel to the view: still looks the right way.
        Near(Vector3.up, Quaternion.LookRotation(Vector3.up) * Vector3.forward);
        Near(Vector3.down, Quaternion.LookRotation(Vector3.down, Vector3.up) * Vector3.forward);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -2f, 0.5f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]   // opposite
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]   // opposite, along the fallback axis
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]    // same
    public void FromToRotation_maps_from_onto_to(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        // Inputs need not be unit length, so both sides are normalised. Opposite vectors have a
        // zero cross product and hence no unique turning axis, which is why only the place where
        // from lands is checked and not the whole rotation.
        Near(to.normalized, Quaternion.FromToRotation(from, to) * from.normalized);
    }

    [Fact]
    public void Inverse_and_multiplication_order()
    {
        Quaternion q = Quaternion.Euler(30f, 60f, 90f);
        SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
        Vector3 v = new Vector3(0.3f, -2f, 5f);
        Near(v, Quaternion.Inverse(q) * (q * v));

        // a * b applies b first.
        Quaternion yaw = Quaternion.Euler(0f, 90f, 0f), pitch = Quaternion.Euler(90f, 0f, 0f);
        // Products group from the left, so this line and the next mean the same. Pitch sends
        // forward down and yaw leaves down alone; in the swapped order yaw sends forward to the
        // right, which pitch about x leaves alone.
        Near(Vector3.down, yaw * pitch * Vector3.forward);
        Near(Vector3.down, (yaw * pitch) * Vector3.forward);
        Near(Vector3.right, pitch * yaw * Vector3.forward);
    }

    [Fact]
    public void Slerp_Lerp_and_RotateTowards_take_the_short_way()
    {
        // 10 and 350 lie 20 degrees apart through 0 but 340 the other way, so halfway must be 0
        // and not 180. Built from half angles, the two quaternions have a negative dot product,
        // the case where one must be negated before blending.
        Quaternion a = Quaternion.Euler(0f, 10f, 0f), b = Quaternion.Euler(0f, 350f, 0f);
        SameRotation(Quaternion.identity, Quaternion.Slerp(a, b, 0.5f));
        SameRotation(Quaternion.identity, Quaternion.Lerp(a, b, 0.5f));
        SameRotation(b, Quaternion.Slerp(a, b, 2f)); // clamped
        // Twice the short arc of -20 from 10 ends at -30, which is 330.
        SameRotation(Quaternion.Euler(0f, 330f, 0f), Quaternion.SlerpUnclamped(a, b, 2f));

        Quaternion c = Quaternion.Euler(0f, 0f, 0f), d = Quaternion.Euler(0f, 120f, 0f);
        SameRotation(Quaternion.Euler(0f, 30f, 0f), Quaternion.Slerp(c, d, 0.25f));
        SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.RotateTowards(c, d, 45f));
        // Only 120 degrees remain, so a step of 500 stops on d instead of passing it.
        SameRotation(d, Quaternion.RotateTowards(c, d, 500f));
        Near(120f, Quaternion.Angle(c, d), 1e-2f);
        Near(20f, Quaternion.Angle(a, b), 1e-2f);
        // Exactly 0 is required here. A quaternion's dot product with itself can round to slightly
        // off 1, and an unguarded arccosine would turn that into a small angle or NaN.
        Assert.Equal(0f, Quaternion.Angle(d, d));
    }

    [Fact]
    public void Equality_is_tolerant_and_ToAngleAxis_inverts_AngleAxis()
    {
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        Assert.True(q == Quaternion.Euler(10f, 20f, 30.0001f));
        Assert.False(q == Quaternion.Euler(10f, 20f, 31f));

        // The axis has length 3, so AngleAxis has to normalise it; what comes back is (1/3, 2/3,
        // 2/3).
        Quaternion.AngleAxis(70f, new Vector3(1f, 2f, 2f)).ToAngleAxis(out float angle, out Vector3 axis);
        Near(70f, angle, 1e-3f);
        Near(new Vector3(1f, 2f, 2f).normalized, axis);
        Assert.Equal(Quaternion.identity, Quaternion.AngleAxis(45f, Vector3.zero));
    }
}
