/*
 * Checks Transform against poses worked out by hand: parent and child mapping, reparenting, Euler
 * read-back and movement. Positions and directions are compared by distance through Near, because
 * rotations leave small rounding errors. The expected values rest on a left-handed frame with Y
 * up, where a positive yaw turns +Z towards +X.
 */
namespace Wreckyard.Engine.Tests.Core;

public class TransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_points_map_both_ways()
    {
        var car = new GameObject("Car").transform;
        car.position = new Vector3(10, 0, 0);
        car.rotation = Quaternion.Euler(0, 90, 0); // facing +X
        var nose = new GameObject("Nose").transform;
        nose.SetParent(car, false);
        nose.localPosition = new Vector3(0, 1, 2);

        // The 90 degree yaw turns the local offset (0, 1, 2) into (2, 1, 0), and adding the car's
        // position gives (12, 1, 0).
        Near(new Vector3(12, 1, 0), nose.position);
        Near(new Vector3(1, 0, 0), car.forward);
        Near(new Vector3(0, 0, -1), car.right);
        Near(new Vector3(0, 1, 2), car.InverseTransformPoint(nose.position));
        Near(new Vector3(0, 0, 1), car.InverseTransformDirection(Vector3.right));

        car.localScale = new Vector3(2, 2, 2);
        // Scale applies before rotation, so the offset doubles to (4, 2, 0) in world space, while
        // the inverse mapping divides it out again and still returns the local point.
        Near(new Vector3(14, 2, 0), nose.position);
        Near(new Vector3(0, 1, 2), car.InverseTransformPoint(nose.position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_only_when_asked()
    {
        var a = new GameObject("A").transform;
        a.SetPositionAndRotation(new Vector3(5, 0, 0), Quaternion.Euler(0, 180, 0));
        var kept = new GameObject("Kept").transform;
        kept.position = new Vector3(1, 2, 3);
        var moved = new GameObject("Moved").transform;
        moved.position = new Vector3(1, 2, 3);

        kept.SetParent(a, worldPositionStays: true);
        moved.SetParent(a, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), kept.position);
        Near(new Vector3(1, 2, 3), moved.localPosition);
        // The same numbers are now read as local: a half turn makes (1, 2, 3) into (-1, 2, -3),
        // and the parent's x of 5 brings it to (4, 2, -3).
        Near(new Vector3(4, 2, -3), moved.position);
        Assert.True(kept.IsChildOf(a));
        Assert.Equal(2, a.childCount);
        Assert.Same(kept, a.GetChild(0));
    }

    /// <summary>
    /// Pitch stays within 90 degrees of level in each case, so the same triple can be expected back
    /// instead of another triple for the same rotation.
    /// </summary>
    [Theory]
    [InlineData(0, 270, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(0, 0, 300)]
    [InlineData(350, 10, 90)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var t = new GameObject("T").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        foreach (var (want, got) in new[] { (x, back.x), (y, back.y), (z, back.z) })
        {
            Assert.InRange(got, 0f, 360f);
            // DeltaAngle compares around the circle, so a 0 that reads back as 359.99 still
            // matches.
            Assert.True(Mathf.Abs(Mathf.DeltaAngle(want, got)) < 0.05f, $"wanted {want}, read {got}");
        }
    }

    [Fact]
    public void LookAt_Translate_and_Rotate_move_in_the_left_handed_frame()
    {
        var t = new GameObject("T").transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.right, t.forward);
        // Translate works in the object's own axes here, so after the LookAt its forward means
        // world +X.
        t.Translate(Vector3.forward * 2);
        Near(new Vector3(2, 0, 0), t.position);
        t.Rotate(Vector3.up, 90, Space.World); // clockwise from above: +X turns to -Z
        Near(new Vector3(0, 0, -1), t.forward);
        Assert.Equal(180f, t.eulerAngles.y, 2);
    }
}
