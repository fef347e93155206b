/*
 * Decodes a PNG into RGBA bytes so that tests can judge a screenshot by its colours. Load is the
 * way in: it walks the chunks, inflates the joined image data, undoes each row's filter and widens
 * the pixels to four channels. The private constructor then stores the result, which the measuring
 * methods only read. Mean and Count go through the indexer, which gives colours as 0 to 1 without
 * alpha, while CountDifferent compares the stored bytes directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wreckyard.Visual.Tests;

/// <summary>
/// A decoded PNG (8-bit greyscale, RGB or RGBA, not interlaced: what the game's screenshots are), with the
/// few measurements the picture tests make. Coordinates are pixels from the top-left.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four bytes a pixel, rows from the top, whatever channels the file had.
    /// </summary>
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    /// <summary>
    /// Keep x below Width: on any row but the last, x = Width reads the next row's first pixel
    /// instead of throwing.
    /// </summary>
    public (float r, float g, float b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
        }
    }

    /// <summary>Mean colour of a rectangle, clipped to the picture.</summary>
    public (float r, float g, float b) Mean(int x0, int y0, int x1, int y1)
    {
        // The far edges are exclusive and clamped to at least one past the near ones, so n is
        // never zero; a rectangle wholly outside measures the nearest edge pixels.
        x0 = Math.Clamp(x0, 0, Width - 1); x1 = Math.Clamp(x1, x0 + 1, Width);
        y0 = Math.Clamp(y0, 0, Height - 1); y1 = Math.Clamp(y1, y0 + 1, Height);
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = this[x, y];
                r += c.r; g += c.g; b += c.b;
            }
        double n = (x1 - x0) * (y1 - y0);
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Unlike Mean, a rectangle outside the picture covers no pixels and gives 0.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<float, float, float, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var c = this[x, y];
                if (test(c.r, c.g, c.b)) n++;
            }
        return n;
    }

    /// <summary>Pixels where some channel of <paramref name="other"/> (the same size) is further than <paramref name="tolerance"/> off.</summary>
    public int CountDifferent(Picture other, float tolerance)
    {
        // Pictures of different sizes count as different in every pixel.
        if (other.Width != Width || other.Height != Height) return Width * Height;
        // The tolerance becomes whole byte steps: 0.02 gives 5.1, so a channel may be off by 5 but
        // not 6. Alpha is not compared.
        int limit = (int)MathF.Round(tolerance * 255f), n = 0;
        for (int p = 0; p < Width * Height; p++)
        {
            int i = p * 4;
            if (Math.Abs(rgba[i] - other.rgba[i]) > limit || Math.Abs(rgba[i + 1] - other.rgba[i + 1]) > limit
                || Math.Abs(rgba[i + 2] - other.rgba[i + 2]) > limit) n++;
        }
        return n;
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1.
    /// </summary>
    public static float Luminance((float r, float g, float b) c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    public static Picture Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8], colorType = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNGs are read");
                channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {colorType} is not read") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum fields around the body.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();

        // Each inflated row is one filter byte followed by stride bytes, hence the stride + 1
        // steps below.
        int stride = width * channels;
        var rows = new byte[height * stride];
        // Starts as zeros, which the filters expect above the first row.
        var previous = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = rows.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel of the pixels left, above and above-left,
                // already unfiltered; those beyond the left edge count as 0.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad filter {filter} on row {y}"),
                };
                // The sum wraps at 256: 250 + 10 gives 4.
                dst[i] = (byte)(src[i] + predictor);
            }
            dst.CopyTo(previous);
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels;
            // Grey is repeated into all three colours; with two channels the second is alpha.
            byte r = rows[s], g = channels >= 3 ? rows[s + 1] : r, bl = channels >= 3 ? rows[s + 2] : r;
            byte al = channels == 4 ? rows[s + 3] : channels == 2 ? rows[s + 1] : (byte)255;
            rgba[p * 4] = r; rgba[p * 4 + 1] = g; rgba[p * 4 + 2] = bl; rgba[p * 4 + 3] = al;
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest a + b - c, ties going to a, then b: 10, 20, 12 aim at 18 and
    /// give 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
