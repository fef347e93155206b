using System.Runtime.CompilerServices;
using NMat = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;
using RColor = Raylib_cs.Color;

namespace Wreckyard.Backend.Raylib.Rendering;

/// <summary>Conversions between the engine's math types and raylib's.</summary>
internal static class Gfx
{
    /// <summary>
    /// raylib's matrices are the same column-vector matrices as ours, only held in System.Numerics fields
    /// (translation in M14/M24/M34), so the conversion is a plain element copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NMat ToRl(in Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static NVec3 ToRl(Vector3 v) => new(v.x, v.y, v.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RColor ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>
    /// The GPU's view matrix for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>: the
    /// inverse of its pose with Z negated, since our cameras look down +Z and the GPU's down −Z. That flip is the
    /// left-to-right-handed mirror; faces wound clockwise in our space stay clockwise on screen.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Vector3 r = rotation * Vector3.right, u = rotation * Vector3.up, f = rotation * Vector3.forward;
        var m = Matrix4x4.identity;
        m.m00 = r.x; m.m01 = r.y; m.m02 = r.z; m.m03 = -Vector3.Dot(r, position);
        m.m10 = u.x; m.m11 = u.y; m.m12 = u.z; m.m13 = -Vector3.Dot(u, position);
        m.m20 = -f.x; m.m21 = -f.y; m.m22 = -f.z; m.m23 = Vector3.Dot(f, position);
        return m;
    }
}
