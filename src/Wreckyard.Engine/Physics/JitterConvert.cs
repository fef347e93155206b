using Jitter2.LinearMath;

namespace Wreckyard.Engine.Physics;

/// <summary>
/// Our vectors and quaternions go to Jitter2 component for component. Jitter2's algebra (cross product,
/// quaternion product, rotation of a vector) is the same numeric algebra as ours, so torques, angular
/// velocities and rotations mean the same thing on both sides; only the reading of the axes differs.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static bool IsIdentity(this Quaternion q) => q.x == 0f && q.y == 0f && q.z == 0f;
}
