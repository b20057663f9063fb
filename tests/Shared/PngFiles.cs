/*
 * Builds PNG files byte by byte, without an imaging library. Rgba lays out the pixel rows,
 * compresses them and wraps header, data and end mark through Chunk, which adds the length and the
 * checksum from Crc32. A caller with an odd layout writes Signature first and then its own chunks
 * in order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tidepool.Tests.Shared;

/// <summary>PNG files made in code: whole RGBA pictures, or chunk by chunk for odd layouts.</summary>
internal static class PngFiles
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>An RGBA PNG whose pixel (x, y) is <paramref name="pixel"/>(x, y), each row unfiltered.</summary>
    public static byte[] Rgba(int width, int height, Func<int, int, uint> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type; 0 means the bytes are stored as they are.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var rgba = pixel(x, y);
                // The top byte is red and the lowest alpha: 0xFF000080 is half-transparent red.
                raw.Write([(byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba]);
            }
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last bytes, so the block must end before compressed
        // is read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(zlib);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6 (RGBA); the three bytes left at zero mean
        // standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write(Signature);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes one chunk: length, type, data and the CRC over type and data.</summary>
    public static void Chunk(Stream png, string type, byte[] data)
    {
        // Counts the data alone, without type or CRC, so IEND has length 0.
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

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
