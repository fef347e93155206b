/*
 * Holds an origin and a unit direction, normalised both in the constructor and in the direction
 * setter, so GetPoint needs no division by length.
 */
using System.Globalization;

namespace Wreckyard.Engine;

/// <summary>A half-line; the direction is always kept normalised.</summary>
public struct Ray : IFormattable
{
    private Vector3 m_Origin;
    private Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        m_Origin = origin;
        m_Direction = direction.normalized;
    }

    public Vector3 origin { readonly get => m_Origin; set => m_Origin = value; }
    public Vector3 direction { readonly get => m_Direction; set => m_Direction = value.normalized; }

    /// <summary>
    /// Distance is in world units: origin (1, 0, 0), direction passed as (0, 0, 5) and distance 2
    /// give (1, 0, 2); a negative distance lands behind the origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => m_Origin + m_Direction * distance;

    /// <summary>
    /// The invariant culture keeps the decimal point the same under any system locale.
    /// </summary>
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        "Origin: " + m_Origin.ToString(format, formatProvider) + ", Dir: " + m_Direction.ToString(format, formatProvider);
}
