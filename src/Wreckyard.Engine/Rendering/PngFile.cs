/*
 * Encode lays the pixels out as PNG rows in one buffer, compresses that whole buffer in memory,
 * then writes the signature and the IHDR, IDAT and IEND chunks in the order the format demands.
 * Chunk frames each one with its length, name and checksum. The checksum comes from Crc, which
 * reads a table built once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Wreckyard.Engine.Rendering;

/// <summary>
/// Writes a texture as a PNG (8-bit RGBA, no filtering): for pictures the game paints itself and hands to
/// the desktop, such as its icon. The texture's rows run bottom-up; the file's run top-down.
/// </summary>
public static class PngFile
{
    private static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        var pixels = texture.PixelSpan;
        // Each row takes a filter byte plus four bytes a pixel, so a 2 by 2 texture needs 2 * 9 =
        // 18 bytes.
        var raw = new byte[h * (1 + w * 4)];
        for (int row = 0; row < h; row++)
        {
            int o = row * (1 + w * 4); // raw[o] = 0: the row is stored as it is
            var source = pixels.Slice((h - 1 - row) * w, w);
            for (int x = 0; x < w; x++)
            {
                var p = source[x];
                raw[o + 1 + x * 4] = p.r;
                raw[o + 2 + x * 4] = p.g;
                raw[o + 3 + x * 4] = p.b;
                raw[o + 4 + x * 4] = p.a;
            }
        }
        using var packed = new MemoryStream();
        // The stream must be disposed before packed is read, because disposal writes the last
        // compressed bytes and the zlib trailer.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        // Header bytes 10 to 12 stay 0: deflate compression, the standard filter set, no
        // interlacing.
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        file.Write(name);
        file.Write(data);
        // The checksum covers name and data but not the length; the first call's running value
        // feeds the second, and the inversion comes only once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step for each bit of n, lowest first; the reversed CRC-32 polynomial is mixed in
            // when a 1 is shifted out.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
