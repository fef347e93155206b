/*
 * Tolerance-based assertions for the math tests, which import them statically. Each one fails with
 * both the expected and the actual value in the message.
 */
using Xunit;

namespace Wreckyard.Engine.Tests.Math;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if ((expected - actual).magnitude > tolerance)
            Assert.Fail($"expected {expected.ToString("F5")} but was {actual.ToString("F5")}");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // Written as a negated <= so that a NaN difference, for which the comparison is false,
        // fails too.
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"expected {expected} but was {actual}");
    }

    /// <summary>Same orientation, whatever the sign of the quaternion.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = Quaternion.Angle(expected, actual);
        if (angle > toleranceDegrees)
            Assert.Fail($"rotations differ by {angle} degrees: expected {expected} but was {actual}");
    }
}
