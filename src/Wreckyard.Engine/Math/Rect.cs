/*
 * Stores a rectangle as a minimum corner plus a size and derives the maximum edges by adding the
 * two on each read. Writing the position or the size leaves the other alone, while the xMin and
 * yMin setters also rewrite the size so that the far edge stays put. Negative sizes are accepted
 * and put the maximum edge below the minimum one; the plain Contains then finds no point, and the
 * allowInverse overloads allow for the swapped edges. Equality compares the four stored floats
 * without tolerance.
 */
using System.Globalization;

namespace Wreckyard.Engine;

/// <summary>An axis-aligned 2D rectangle given by its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    private float m_XMin;
    private float m_YMin;
    /// <summary>
    /// Width and height are signed and are stored as given, so xMax can lie below xMin.
    /// </summary>
    private float m_Width;
    private float m_Height;

    public Rect(float x, float y, float width, float height) { m_XMin = x; m_YMin = y; m_Width = width; m_Height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }
    public Rect(Rect source) : this(source.x, source.y, source.width, source.height) { }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The corners are not sorted: 2 to 5 gives width 3, but 5 to 2 gives width −3.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float x, float y, float width, float height) { m_XMin = x; m_YMin = y; m_Width = width; m_Height = height; }

    /// <summary>
    /// Assigning x slides the rectangle with its width unchanged, whereas assigning xMin resizes
    /// it.
    /// </summary>
    public float x { readonly get => m_XMin; set => m_XMin = value; }
    public float y { readonly get => m_YMin; set => m_YMin = value; }
    public float width { readonly get => m_Width; set => m_Width = value; }
    public float height { readonly get => m_Height; set => m_Height = value; }

    public Vector2 position
    {
        readonly get => new(m_XMin, m_YMin);
        set { m_XMin = value.x; m_YMin = value.y; }
    }

    /// <summary>
    /// Resizing keeps the minimum corner fixed, so the maximum edges and the center move.
    /// </summary>
    public Vector2 size
    {
        readonly get => new(m_Width, m_Height);
        set { m_Width = value.x; m_Height = value.y; }
    }

    /// <summary>
    /// The setter works from the current size, so set the size first when changing both. With width
    /// 4, a center x of 10 puts the minimum edge at 8.
    /// </summary>
    public Vector2 center
    {
        readonly get => new(m_XMin + m_Width / 2f, m_YMin + m_Height / 2f);
        set { m_XMin = value.x - m_Width / 2f; m_YMin = value.y - m_Height / 2f; }
    }

    /// <summary>
    /// Setting this corner resizes the rectangle, because it goes through the edge setters; use
    /// position to move it.
    /// </summary>
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set { xMin = value.x; yMin = value.y; }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set { xMax = value.x; yMax = value.y; }
    }

    /// <summary>Moving an edge keeps the opposite edge where it is.</summary>
    public float xMin
    {
        readonly get => m_XMin;
        // The old maximum must be read before m_XMin changes, since xMax is computed from it.
        // Moving the left edge of 2..5 to 1 gives width 4 and leaves the right edge at 5.
        set { float oldMax = xMax; m_XMin = value; m_Width = oldMax - m_XMin; }
    }

    public float yMin
    {
        readonly get => m_YMin;
        set { float oldMax = yMax; m_YMin = value; m_Height = oldMax - m_YMin; }
    }

    public float xMax
    {
        readonly get => m_Width + m_XMin;
        set => m_Width = value - m_XMin;
    }

    public float yMax
    {
        readonly get => m_Height + m_YMin;
        set => m_Height = value - m_YMin;
    }

    /// <summary>Minimum edges are inside, maximum edges outside, so tiled rectangles never both claim a point.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>
    /// The z component is ignored.
    /// </summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>Like Contains, but accepts rectangles with a negative width or height.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse)
    {
        if (!allowInverse) return Contains(point);
        // Sorting the edges keeps the half-open rule for either sign: x 5 with width −3 covers 2
        // to 5, with 2 inside and 5 outside.
        return (point.x >= MathF.Min(xMin, xMax) && point.x < MathF.Max(xMin, xMax))
            && (point.y >= MathF.Min(yMin, yMax) && point.y < MathF.Max(yMin, yMax));
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not overlap: 0..2 and
    /// 2..4 give false.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        // Both rectangles are copies here, so reordering them changes neither this instance nor
        // the caller's argument.
        Rect self = this;
        if (allowInverse)
        {
            self = OrderMinMax(self);
            other = OrderMinMax(other);
        }
        return self.Overlaps(other);
    }

    private static Rect OrderMinMax(Rect rect)
    {
        // Setting xMin first collapses the width to zero, then setting xMax opens it again. For x
        // 5 and width −3, t is 5, xMin becomes 2 with width 0, and xMax = 5 gives width 3.
        if (rect.xMin > rect.xMax) { float t = rect.xMin; rect.xMin = rect.xMax; rect.xMax = t; }
        if (rect.yMin > rect.yMax) { float t = rect.yMin; rect.yMin = rect.yMax; rect.yMax = t; }
        return rect;
    }

    /// <summary>
    /// Interpolates each axis between its edges: with x 10 and width 20, a coordinate of 0.5 lands
    /// on 20.
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    /// <summary>
    /// Exact, unlike the == of Vector2, so rectangles that differ by a rounding error are unequal.
    /// </summary>
    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);
    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Rect other) =>
        m_XMin.Equals(other.m_XMin) && m_YMin.Equals(other.m_YMin) && m_Width.Equals(other.m_Width) && m_Height.Equals(other.m_Height);
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(m_XMin, m_YMin, m_Width, m_Height);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(x:" + x.ToString(format, formatProvider) + ", y:" + y.ToString(format, formatProvider)
            + ", width:" + width.ToString(format, formatProvider) + ", height:" + height.ToString(format, formatProvider) + ")";
    }
}
