/*
 * Matrix algebra for placing and projecting 3D points: building transforms and projections,
 * combining and inverting them, and applying them to points, directions and 4D vectors. Sixteen
 * fields hold the state, and the single-index accessor defines their column-major numbering, on
 * which the row/column accessor and the row and column helpers rest. TRS is the central builder;
 * Rotate, SetTRS and LookAt go through it. Since vectors stand on the right, the right-hand matrix
 * of a product acts first. Properties such as inverse and transpose return new values and leave
 * the source as it was.
 */
using System.Globalization;

namespace Wreckyard.Engine;

/// <summary>
/// A 4×4 matrix acting on column vectors (M · v). <c>mRC</c> is row R, column C; columns 0..2 of a TRS matrix are
/// the scaled right, up and forward axes and column 3 is the position.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// Declared column by column, so the struct's sequential layout matches the single-index order.
    /// Changing the order would alter what code reading it as sixteen raw floats sees.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    /// <summary>
    /// The arguments are columns; passing rows here would produce the transpose.
    /// </summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// Also what inverse returns for a matrix it can't invert, so callers can compare against it.
    /// </summary>
    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new()
    {
        m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f,
    };

    /// <summary>
    /// Flattens to row + column * 4, so [1, 3] becomes 13, which is m13. Keep both indices within
    /// 0..3, as only the combined index is range-checked.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Column-major index: 0..3 is column 0.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00,
            1 => m10,
            2 => m20,
            3 => m30,
            4 => m01,
            5 => m11,
            6 => m21,
            7 => m31,
            8 => m02,
            9 => m12,
            10 => m22,
            11 => m32,
            12 => m03,
            13 => m13,
            14 => m23,
            15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index!"),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index!");
            }
        }
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.x; this[1, index] = column.y; this[2, index] = column.z; this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.x; this[index, 1] = row.y; this[index, 2] = row.z; this[index, 3] = row.w;
    }

    /// <summary>
    /// Reads column 3, which is where the matrix sends the local origin as long as the bottom row
    /// is (0, 0, 0, 1).
    /// </summary>
    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>The rotation part of a TRS matrix (scale removed).</summary>
    public readonly Quaternion rotation
    {
        get
        {
            // Only the forward and up columns are used; LookRotation works from these two
            // directions. Column 0 is not consulted, so a mirrored X axis does not show in the
            // result.
            Vector3 f = new Vector3(m02, m12, m22);
            Vector3 u = new Vector3(m01, m11, m21);
            // An axis scaled to almost nothing has no usable direction, so identity is returned
            // instead.
            if (f.sqrMagnitude < 1e-12f || u.sqrMagnitude < 1e-12f) return Quaternion.identity;
            return Quaternion.LookRotation(f, u);
        }
    }

    /// <summary>Lengths of the axis columns; a mirroring matrix reports a positive scale.</summary>
    public readonly Vector3 lossyScale => new(
        new Vector3(m00, m10, m20).magnitude, new Vector3(m01, m11, m21).magnitude, new Vector3(m02, m12, m22).magnitude);

    /// <summary>
    /// Goes through Equals on the four columns, not through a tolerance of its own.
    /// </summary>
    public readonly bool isIdentity => this == identity;

    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = identity;
        m.m03 = vector.x; m.m13 = vector.y; m.m23 = vector.z;
        return m;
    }

    /// <summary>
    /// m33 must be 1, or transformed points would lose their w of 1 and translations multiplied in
    /// later would vanish.
    /// </summary>
    public static Matrix4x4 Scale(Vector3 vector) => new()
    {
        m00 = vector.x, m11 = vector.y, m22 = vector.z, m33 = 1f,
    };

    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);

    /// <summary>Scales, then rotates, then translates.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // Expects a unit quaternion; another length would distort the axes. A quarter turn about Y
        // has y = w = 0.7071, so yy and wy are 1 and column 2 becomes (1, 0, 0): +Z turns to +X.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        Matrix4x4 m;
        // Each column is one rotated axis multiplied by its own scale factor. This is what makes
        // the scale act before the rotation; scaling rows instead would apply it afterwards.
        m.m00 = (1f - (yy + zz)) * s.x; m.m10 = (xy + wz) * s.x; m.m20 = (xz - wy) * s.x; m.m30 = 0f;
        m.m01 = (xy - wz) * s.y; m.m11 = (1f - (xx + zz)) * s.y; m.m21 = (yz + wx) * s.y; m.m31 = 0f;
        m.m02 = (xz + wy) * s.z; m.m12 = (yz - wx) * s.z; m.m22 = (1f - (xx + yy)) * s.z; m.m32 = 0f;
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z; m.m33 = 1f;
        return m;
    }

    /// <summary>
    /// Replaces the whole struct, so nothing of the earlier matrix remains.
    /// </summary>
    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    /// <summary>An object-to-world matrix at <paramref name="from"/> whose +Z looks at <paramref name="to"/>.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) => TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    /// <summary>Projection for a view space looking down −Z, to clip space with z in −1..1 (the GPU's convention).</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // The field of view is vertical and in degrees, because only m00 is divided by the aspect.
        // At 90 degrees f is 1.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // Negative when zFar exceeds zNear. The two must differ, since m22 and m23 divide by this.
        float depth = zNear - zFar;
        // With m32 = -1 and m33 left at 0, w becomes -z, so the later divide shrinks distant
        // points. Near 1 and far 3 give m22 = -2 and m23 = -3: z = -1 maps to -1, and z = -3 gives
        // 3 / 3 = 1.
        return new Matrix4x4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (zFar + zNear) / depth,
            m23 = 2f * zFar * zNear / depth,
            m32 = -1f,
        };
    }

    /// <summary>Orthographic projection for a view space looking down −Z, to clip space with z in −1..1.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar) => new()
    {
        m00 = 2f / (right - left),
        m03 = -(right + left) / (right - left),
        m11 = 2f / (top - bottom),
        m13 = -(top + bottom) / (top - bottom),
        m22 = -2f / (zFar - zNear),
        m23 = -(zFar + zNear) / (zFar - zNear),
        m33 = 1f,
    };

    /// <summary>
    /// Fields on the left belong to the new matrix and those on the right to this one, so no value
    /// is overwritten before it is read. For a pure rotation the result is also the inverse.
    /// </summary>
    public readonly Matrix4x4 transpose => new()
    {
        m00 = m00, m01 = m10, m02 = m20, m03 = m30,
        m10 = m01, m11 = m11, m12 = m21, m13 = m31,
        m20 = m02, m21 = m12, m22 = m22, m23 = m32,
        m30 = m03, m31 = m13, m32 = m23, m33 = m33,
    };

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    public readonly float determinant
    {
        get
        {
            // s0 to s5 are the 2×2 determinants of the top two rows, and c0 to c5 those of the
            // bottom two. Each s is paired with the c built from the other two columns, which is
            // why the indices add up to 5. Scale(2, 3, 4) has s0 = 6 and c5 = 4, giving 24; a
            // mirroring transform gives a negative value.
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    public static float Determinant(Matrix4x4 m) => m.determinant;

    /// <summary>The inverse, or the zero matrix when the matrix is singular.</summary>
    public readonly Matrix4x4 inverse
    {
        get
        {
            // The same twelve minors as in determinant. They are kept as locals because the
            // sixteen cofactors below reuse them.
            float s0 = m00 * m11 - m10 * m01, s1 = m00 * m12 - m10 * m02, s2 = m00 * m13 - m10 * m03;
            float s3 = m01 * m12 - m11 * m02, s4 = m01 * m13 - m11 * m03, s5 = m02 * m13 - m12 * m03;
            float c5 = m22 * m33 - m32 * m23, c4 = m21 * m33 - m31 * m23, c3 = m21 * m32 - m31 * m22;
            float c2 = m20 * m33 - m30 * m23, c1 = m20 * m32 - m30 * m22, c0 = m20 * m31 - m30 * m21;
            float det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            // Only an exact zero or a non-finite value counts as singular. A tolerance would
            // reject valid small scales: a uniform scale of 0.001 already has a determinant of
            // about 1e-9.
            if (det == 0f || !float.IsFinite(det)) return zero;
            float k = 1f / det;
            Matrix4x4 r;
            // Each entry is a cofactor, taken with rows and columns swapped, times 1 / det.
            // Columns 0 and 1 of the result use the c minors, columns 2 and 3 the s minors. For
            // Scale(2, 3, 4), m00 is 3 * 4 / 24 = 0.5 and m22 is 6 / 24 = 0.25.
            r.m00 = (m11 * c5 - m12 * c4 + m13 * c3) * k;
            r.m01 = (-m01 * c5 + m02 * c4 - m03 * c3) * k;
            r.m02 = (m31 * s5 - m32 * s4 + m33 * s3) * k;
            r.m03 = (-m21 * s5 + m22 * s4 - m23 * s3) * k;
            r.m10 = (-m10 * c5 + m12 * c2 - m13 * c1) * k;
            r.m11 = (m00 * c5 - m02 * c2 + m03 * c1) * k;
            r.m12 = (-m30 * s5 + m32 * s2 - m33 * s1) * k;
            r.m13 = (m20 * s5 - m22 * s2 + m23 * s1) * k;
            r.m20 = (m10 * c4 - m11 * c2 + m13 * c0) * k;
            r.m21 = (-m00 * c4 + m01 * c2 - m03 * c0) * k;
            r.m22 = (m30 * s4 - m31 * s2 + m33 * s0) * k;
            r.m23 = (-m20 * s4 + m21 * s2 - m23 * s0) * k;
            r.m30 = (-m10 * c3 + m11 * c1 - m12 * c0) * k;
            r.m31 = (m00 * c3 - m01 * c1 + m02 * c0) * k;
            r.m32 = (-m30 * s3 + m31 * s1 - m32 * s0) * k;
            r.m33 = (m20 * s3 - m21 * s1 + m22 * s0) * k;
            return r;
        }
    }

    public static Matrix4x4 Inverse(Matrix4x4 m) => m.inverse;

    /// <summary>Transforms a point with the full matrix, including the projective divide.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        // Stays 1 for an affine matrix, where MultiplyPoint3x4 gives the same answer. Under
        // Perspective it is -p.z, so a point in the camera plane has w = 0 and yields infinities
        // or NaN.
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by an affine matrix (the bottom row is ignored); faster than MultiplyPoint.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>
    /// The product applies b first, then a, so order matters. With a translation of 5 and a scale
    /// of 2, Translate * Scale sends 1 to 7, while Scale * Translate sends it to 12.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        // A separate result is filled in; the compiler requires all sixteen fields to be assigned
        // before it is returned.
        Matrix4x4 r;
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;
        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;
        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }

    /// <summary>
    /// Unlike MultiplyPoint this keeps w and does not divide, so clip-space results still need the
    /// divide. A w of 1 treats the vector as a point, a w of 0 as a direction.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>
    /// Shares Equals, so == and Equals can't disagree here, whereas Color compares differently in
    /// the two.
    /// </summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) => lhs.Equals(rhs);
    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1))
        && GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    /// <summary>
    /// Hashes the same four columns that Equals compares; keep the two in step or dictionary
    /// lookups break.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    /// <summary>
    /// Prints one line per matrix row, with tabs between the values, although storage runs by
    /// column. The last row also ends with a newline.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (c > 0) sb.Append('\t');
                sb.Append(this[r, c].ToString(format, formatProvider));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
