/*
 * Colour values in two forms, float channels for arithmetic and byte channels for compact storage,
 * with implicit conversions between them. Going to bytes clamps and rounds, so values above 1 are
 * lost there, while going back divides by 255. The float form also converts to and from hue,
 * saturation and value by splitting the hue circle into six sectors, and it borrows Vector4 for
 * its approximate equality. Arithmetic on the float form is unclamped and treats alpha like the
 * other channels.
 */
using System.Globalization;

namespace Wreckyard.Engine;

/// <summary>A colour with float channels, normally 0..1 (values above 1 are allowed for bright effects).</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public Color(float r, float g, float b) { this.r = r; this.g = g; this.b = b; a = 1f; }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>The warm yellow game art is tuned for, not pure (1, 1, 0).</summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color index!"),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index!");
            }
        }
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and pure green 0.587. Alpha plays no part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    /// <summary>
    /// Alpha is left out, so a result above 1 means that a colour channel itself is over-bright.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value of a colour, each in 0..1 (hue 0 = red, 1/3 = green, 2/3 = blue).</summary>
    public static void RGBToHSV(Color rgbColor, out float H, out float S, out float V)
    {
        // The strongest channel picks the offset in sixths of the hue circle: red 0, green 2, blue
        // 4. Ties fall through to a later branch, so a grey, with no channel strictly greater,
        // ends in the red one.
        if (rgbColor.b > rgbColor.g && rgbColor.b > rgbColor.r) HsvOf(4f, rgbColor.b, rgbColor.r, rgbColor.g, out H, out S, out V);
        else if (rgbColor.g > rgbColor.r) HsvOf(2f, rgbColor.g, rgbColor.b, rgbColor.r, out H, out S, out V);
        else HsvOf(0f, rgbColor.r, rgbColor.g, rgbColor.b, out H, out S, out V);
    }

    /// <summary>
    /// The order of c1 and c2 matters: their difference shifts the hue to either side of the
    /// dominant channel. For (0.5, 1, 0) green dominates with c1 = 0 and c2 = 0.5, so H = (2 - 0.5)
    /// / 6 = 0.25, with S and V both 1.
    /// </summary>
    private static void HsvOf(float offset, float dominant, float c1, float c2, out float H, out float S, out float V)
    {
        V = dominant;
        // Black has no hue or saturation, and the division by V below would fail to give a number.
        if (V == 0f)
        {
            S = 0f;
            H = 0f;
            return;
        }
        float smallest = c1 > c2 ? c2 : c1;
        float diff = V - smallest;
        if (diff != 0f)
        {
            S = diff / V;
            H = offset + (c1 - c2) / diff;
        }
        else
        {
            // A zero spread means that the three channels are equal; dividing by diff is avoided
            // and the hue comes out as 0.
            S = 0f;
            H = offset + (c1 - c2);
        }
        H /= 6f;
        // Only the red branch, with offset 0, can go negative: (1, 0, 0.5) gives -0.5 / 6, which
        // wraps to about 0.917.
        if (H < 0f) H += 1f;
    }

    /// <summary>
    /// Passes hdr as true, so a V above 1 survives in the channels.
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>Colour from hue, saturation and value in 0..1; without <paramref name="hdr"/> the channels are clamped to 0..1.</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        Color c = white;
        // Without saturation the hue is irrelevant, and the result is a grey of brightness V.
        if (S == 0f)
        {
            c.r = V; c.g = V; c.b = V;
        }
        else if (V == 0f)
        {
            c.r = 0f; c.g = 0f; c.b = 0f;
        }
        else
        {
            // The whole part of h6 is the sector and f the position within it. p is the weakest
            // channel, q falls and t rises across the sector. H = 0.25 with S = V = 1 gives i = 1,
            // f = 0.5, p = 0 and q = 0.5, hence (0.5, 1, 0).
            float h6 = H * 6f;
            int i = (int)MathF.Floor(h6);
            float f = h6 - i;
            float p = V * (1f - S);
            float q = V * (1f - S * f);
            float t = V * (1f - S * (1f - f));
            switch (i)
            {
                // A hue slightly below 0 acts as the last sector, the same as case 5. Floor,
                // unlike a plain cast, rounds down to -1 and keeps f within 0..1.
                case -1: c.r = V; c.g = p; c.b = q; break;
                case 0: c.r = V; c.g = t; c.b = p; break;
                case 1: c.r = q; c.g = V; c.b = p; break;
                case 2: c.r = p; c.g = V; c.b = t; break;
                case 3: c.r = p; c.g = q; c.b = V; break;
                case 4: c.r = t; c.g = p; c.b = V; break;
                case 5: c.r = V; c.g = p; c.b = q; break;
                // A hue of exactly 1 gives h6 = 6 and f = 0, which is red again, as in case 0.
                case 6: c.r = V; c.g = t; c.b = p; break;
                default:
                {
                    // Hue outside 0..1: wrap it.
                    float wrapped = Mathf.Repeat(H, 1f);
                    // Starts again with the wrapped hue: 2.5 becomes 0.5 and lands in case 3.
                    return HSVToRGB(wrapped, S, V, hdr);
                }
            }
            if (!hdr)
            {
                c.r = Mathf.Clamp01(c.r);
                c.g = Mathf.Clamp01(c.g);
                c.b = Mathf.Clamp01(c.b);
            }
        }
        return c;
    }

    /// <summary>
    /// The operators work on alpha too and don't clamp: adding two opaque colours gives an alpha of
    /// 2, and subtraction can go below 0.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float b) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    public static Color operator *(float b, Color a) => new(a.r * b, a.g * b, a.b * b, a.a * b);
    public static Color operator /(Color a, float b) => new(a.r / b, a.g / b, a.b / b, a.a / b);

    /// <summary>Approximate, with the same tolerance as vectors.</summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    /// <summary>
    /// Channels map in order, r to x through a to w, without scaling. The == operator above relies
    /// on this conversion.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>
    /// Exact comparison per channel, unlike ==. GetHashCode agrees with this method, so two colours
    /// that are equal only by == may act as different dictionary keys.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString("F3", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F3";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, formatProvider) + ", " + g.ToString(format, formatProvider) + ", "
            + b.ToString(format, formatProvider) + ", " + a.ToString(format, formatProvider) + ")";
    }
}

/// <summary>A colour with byte channels (textures, vertex colours).</summary>
public struct Color32 : IEquatable<Color32>, IFormattable
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public byte this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color32 index!"),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color32 index!");
            }
        }
    }

    /// <summary>
    /// Bright values saturate here: a channel of 2 becomes 255, and converting back gives 1.
    /// </summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// The clamp must come before the cast, which does not saturate. Rounding rather than
    /// truncating lets a byte survive the trip to float and back; 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f);

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// Byte differences are computed as int, so they may be negative. The cast truncates: 0 to 255
    /// at t = 0.5 gives 127. Keep t where results stay within 0..255.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

    /// <summary>
    /// Exact, unlike == on Color, since bytes carry no rounding noise.
    /// </summary>
    public static bool operator ==(Color32 lhs, Color32 rhs) => lhs.Equals(rhs);
    public static bool operator !=(Color32 lhs, Color32 rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    /// <summary>
    /// A null format is passed on to the bytes, which then print as plain integers; Color falls
    /// back to F3 instead.
    /// </summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, formatProvider) + ", " + g.ToString(format, formatProvider) + ", "
            + b.ToString(format, formatProvider) + ", " + a.ToString(format, formatProvider) + ")";
    }
}
