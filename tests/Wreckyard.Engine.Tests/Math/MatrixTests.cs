/*
 * Checks Matrix4x4 against the same transforms worked out with vectors and quaternions. Matrices
 * act on column vectors, so in a product the right-hand one applies first and translation sits in
 * the last column. Projections look down -Z and map depth to -1 at the near plane and 1 at the far
 * plane, whereas object poses face +Z.
 */
using Xunit;
using static Wreckyard.Engine.Tests.Math.MathAssert;

namespace Wreckyard.Engine.Tests.Math;

public class MatrixTests
{
    /// <summary>
    /// The shared pose has a different scale on each axis and a rotation about all three, so
    /// applying the parts in the wrong order changes the result.
    /// </summary>
    private static readonly Vector3 Pos = new(1f, -2f, 3f);
    private static readonly Quaternion Rot = Quaternion.Euler(20f, 130f, -40f);
    private static readonly Vector3 Scl = new(2f, 0.5f, 3f);

    [Fact]
    public void TRS_scales_then_rotates_then_translates()
    {
        Matrix4x4 m = Matrix4x4.TRS(Pos, Rot, Scl);
        var p = new Vector3(0.7f, 1.1f, -0.4f);
        Vector3 expected = Pos + Rot * Vector3.Scale(Scl, p);
        Near(expected, m.MultiplyPoint3x4(p));
        Near(expected, m.MultiplyPoint(p));
        // MultiplyVector treats its argument as a direction: rotation and scale apply, but the
        // translation is left out.
        Near(Rot * Vector3.Scale(Scl, p), m.MultiplyVector(p));
        Near(expected, m * new Vector4(p.x, p.y, p.z, 1f));
        Near(Pos, m.GetPosition());
        SameRotation(Rot, m.rotation);
        Near(Scl, m.lossyScale);
    }

    [Fact]
    public void Multiply_composes_right_to_left()
    {
        Matrix4x4 parent = Matrix4x4.TRS(new Vector3(0f, 0f, 10f), Quaternion.Euler(0f, 90f, 0f), Vector3.one);
        Matrix4x4 child = Matrix4x4.TRS(new Vector3(0f, 0f, 1f), Quaternion.identity, Vector3.one * 2f);
        // The child's origin sits 1 m in front of the parent, which faces +X.
        Near(new Vector3(1f, 0f, 10f), (parent * child).MultiplyPoint(Vector3.zero));
        // The child doubles 0.5 to 1 and adds its own offset of 1, giving 2 along the parent's
        // forward. The parent's yaw turns that to +X and its position adds z = 10.
        Near(new Vector3(2f, 0f, 10f), (parent * child).MultiplyPoint(Vector3.forward * 0.5f));
        Assert.Equal(Matrix4x4.identity * parent, parent);
    }

    [Fact]
    public void Inverse_undoes_any_invertible_matrix_and_zero_when_singular()
    {
        Matrix4x4 m = Matrix4x4.TRS(Pos, Rot, Scl);
        m.m30 = 0.1f; m.m31 = -0.2f; // make it projective, not just affine
        Matrix4x4 product = m * m.inverse;
        for (int i = 0; i < 16; i++)
            Near(Matrix4x4.identity[i], product[i], 1e-4f);
        var p = new Vector3(3f, 1f, -2f);
        // MultiplyPoint divides by w, which the altered bottom row makes differ from 1. The round
        // trip holds only with that division.
        Near(p, m.inverse.MultiplyPoint(m.MultiplyPoint(p)));
        // Rotation and translation leave volume unchanged, so the determinant is the product of
        // the scales, 2 * 0.5 * 3 = 3.
        Near(Scl.x * Scl.y * Scl.z, Matrix4x4.TRS(Pos, Rot, Scl).determinant, 1e-4f);
        // A zero scale flattens y and cannot be undone. The inverse is then the zero matrix, not
        // an exception.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
    }

    [Fact]
    public void Transpose_indexers_and_columns()
    {
        Matrix4x4 m = Matrix4x4.TRS(Pos, Rot, Scl);
        Matrix4x4 t = m.transpose;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(m[r, c], t[c, r]);
        Assert.Equal(m.m13, m[1, 3]);
        // The single index runs down the columns: row 1 + column 3 * 4 = 13.
        Assert.Equal(m.m13, m[13]);
        Assert.Equal(new Vector4(Pos.x, Pos.y, Pos.z, 1f), m.GetColumn(3));
        Assert.Equal(new Vector4(m.m20, m.m21, m.m22, m.m23), m.GetRow(2));
    }

    [Fact]
    public void Perspective_maps_near_and_far_planes_to_clip_depth()
    {
        Matrix4x4 p = Matrix4x4.Perspective(90f, 2f, 0.5f, 100f);
        Near(-1f, p.MultiplyPoint(new Vector3(0f, 0f, -0.5f)).z);
        Near(1f, p.MultiplyPoint(new Vector3(0f, 0f, -100f)).z, 1e-3f);
        // 90 degree vertical field: the top edge at distance d is d up; width is twice the height.
        Near(new Vector3(1f, 1f, p.MultiplyPoint(new Vector3(0f, 0f, -4f)).z), p.MultiplyPoint(new Vector3(8f, 4f, -4f)));

        Matrix4x4 o = Matrix4x4.Ortho(-4f, 4f, -2f, 2f, 1f, 11f);
        // x = 4 is the right edge, y = -2 the bottom edge and z = -1 the near plane, so the point
        // lands on the corner (1, -1, -1).
        Near(new Vector3(1f, -1f, -1f), o.MultiplyPoint(new Vector3(4f, -2f, -1f)));
        Near(new Vector3(0f, 0f, 1f), o.MultiplyPoint(new Vector3(0f, 0f, -11f)));
    }

    [Fact]
    public void LookAt_places_and_aims()
    {
        Matrix4x4 m = Matrix4x4.LookAt(new Vector3(0f, 5f, 0f), new Vector3(10f, 5f, 0f), Vector3.up);
        Near(new Vector3(0f, 5f, 0f), m.GetPosition());
        // The result is the pose of an object at the first point with its +Z aimed at the second,
        // so forward maps to +X.
        Near(Vector3.right, m.MultiplyVector(Vector3.forward));
    }
}
