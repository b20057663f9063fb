/*
 * Fills rows with one colour in memory, compresses them as a single zlib stream, then writes the
 * PNG signature and the header, pixel and end chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tidepool.Bench.Assets;

/// <summary>Small RGBA PNG files made in code.</summary>
internal static class Png
{
    public static byte[] Solid(int width, int height, uint rgba)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row opens with its filter type; 0 leaves the pixels unfiltered.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                // Red is the top byte: 0xFF000080 becomes FF 00 00 80, half-transparent red.
                raw.Write([(byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba]);
            }
        }
        var compressed = new MemoryStream();
        // Disposal writes the stream's final block and checksum, so it must precede reading the
        // compressed bytes.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(zlib);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per sample, then colour type 6, RGBA; the last three bytes stay zero, meaning
        // no interlacing among them.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        // The checksum covers type and data, while the length counts data alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    /// <summary>
    /// Works bit by bit, lowest first; empty input gives 0.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
