/*
 * Turns PNG bytes into RGBA pixels in stages: check the header, gather the compressed chunks,
 * inflate them, undo the row filters, widen to four channels. Each stage that meets something it
 * does not handle gives null rather than an error, and Texture then hands the same bytes to the
 * general decoder. Size also serves alone, so that Texture can learn a picture's dimensions
 * without decoding it. TryDecode starts with Size, and the later array sizes and int arithmetic
 * rely on its pixel limit. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tidepool.Engine.Render;

/// <summary>
/// Decodes the PNG pictures that bundles usually hold (8 bits per channel, grey, grey with alpha, RGB or RGBA, not
/// interlaced) with the runtime's own inflater, which is several times faster than the general decoder for small
/// pictures. Anything else, or anything unexpected, is left to the general decoder.
/// </summary>
internal static class PngFastPath
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The size a PNG's header gives, whatever its pixel format; null for anything else or a size past the limit.</summary>
    public static (int Width, int Height)? Size(byte[] png)
    {
        // The 33 bytes are the signature (8) and the whole IHDR chunk: length (4), type (4), data
        // (13) and checksum (4). The length test comes first because the reads after it would
        // otherwise run past the end.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature) || BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(8)) != 13 || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        // Multiplying as long keeps huge sides from wrapping to a small product. The limit is
        // 67,108,864 pixels, so 8192x8192 just passes.
        return width > 0 && height > 0 && (long)width * height <= 1 << 26 ? (width, height) : null;
    }

    /// <summary>RGBA pixels, top row first, or null when the picture is not one this path takes.</summary>
    public static (int Width, int Height, byte[] Pixels)? TryDecode(byte[] png)
    {
        if (Size(png) is not var (width, height))
        {
            return null;
        }
        var (depth, colour, compression, filter, interlace) = (png[24], png[25], png[26], png[27], png[28]);
        // Colour type to bytes per pixel; types without an entry, such as palette pictures (3),
        // become 0 and are turned down below.
        var channels = colour switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || compression != 0 || filter != 0 || interlace != 0)
        {
            return null;
        }
        using var compressed = new MemoryStream();
        // The first chunk after the signature and IHDR.
        var at = 33;
        while (true)
        {
            if (at + 12 > png.Length)
            {
                return null;
            }
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The sum is made as long (12L), since a length near int.MaxValue would wrap negative
            // and pass the test.
            if (length < 0 || at + 12L + length > png.Length)
            {
                return null;
            }
            var type = png.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split over several IDAT chunks, so their data is joined
                // in file order before inflating.
                compressed.Write(png, at + 8, length);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: 10 RGB pixels take 31 bytes.
        var filtered = new byte[(long)height * (stride + 1)];
        compressed.Position = 0;
        try
        {
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            // A stream that ends early counts as a failure, so no partly filled picture is
            // returned.
            if (inflater.ReadAtLeast(filtered, filtered.Length, throwOnEndOfStream: false) != filtered.Length)
            {
                return null;
            }
        }
        catch (InvalidDataException)
        {
            // Damaged data: the general decoder gives the error its own words.
            return null;
        }
        return Unfilter(filtered, width, height, channels) is { } rows ? (width, height, ToRgba(rows, width * height, channels)) : null;
    }

    // Undoes each row's filter in place and returns the rows without their filter bytes.
    private static byte[]? Unfilter(byte[] data, int width, int height, int bpp)
    {
        var stride = width * bpp;
        // Rebuilt rows go to a new array, because later pixels and rows are predicted from rebuilt
        // bytes, not filtered ones.
        var rows = new byte[(long)height * stride];
        var previous = Span<byte>.Empty;
        for (var y = 0; y < height; y++)
        {
            var kind = data[(long)y * (stride + 1)];
            var source = data.AsSpan((int)((long)y * (stride + 1)) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            switch (kind)
            {
                case 0:
                    source.CopyTo(row);
                    break;
                case 1:
                    for (var i = 0; i < stride; i++)
                    {
                        // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100
                        // gives 44. The first pixel has no left neighbour and uses 0.
                        row[i] = (byte)(source[i] + (i >= bpp ? row[i - bpp] : 0));
                    }
                    break;
                case 2:
                    for (var i = 0; i < stride; i++)
                    {
                        row[i] = (byte)(source[i] + (y > 0 ? previous[i] : 0));
                    }
                    break;
                case 3:
                    for (var i = 0; i < stride; i++)
                    {
                        var left = i >= bpp ? row[i - bpp] : 0;
                        var up = y > 0 ? previous[i] : 0;
                        // Left and up are added as ints, so the average keeps its ninth bit: (255
                        // + 253) >> 1 is 254.
                        row[i] = (byte)(source[i] + ((left + up) >> 1));
                    }
                    break;
                case 4:
                    for (var i = 0; i < stride; i++)
                    {
                        var left = i >= bpp ? row[i - bpp] : 0;
                        var up = y > 0 ? previous[i] : 0;
                        var upLeft = i >= bpp && y > 0 ? previous[i - bpp] : 0;
                        row[i] = (byte)(source[i] + Paeth(left, up, upLeft));
                    }
                    break;
                default:
                    return null;
            }
            previous = row;
        }
        return rows;
    }

    /// <summary>
    /// Picks the neighbour nearest to left + up - upLeft. With 10, 20 and 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and up wins. Ties must go to left, then up, or the pixels
    /// differ from what the encoder predicted.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }

    /// <summary>
    /// Four-channel rows are returned as the same array, without a copy. Otherwise grey is repeated
    /// into red, green and blue, and pictures without alpha become opaque.
    /// </summary>
    private static byte[] ToRgba(byte[] rows, int pixels, int channels)
    {
        if (channels == 4)
        {
            return rows;
        }
        var rgba = new byte[pixels * 4];
        for (var p = 0; p < pixels; p++)
        {
            var (s, d) = (p * channels, p * 4);
            switch (channels)
            {
                case 1:
                    (rgba[d], rgba[d + 1], rgba[d + 2], rgba[d + 3]) = (rows[s], rows[s], rows[s], 255);
                    break;
                case 2:
                    (rgba[d], rgba[d + 1], rgba[d + 2], rgba[d + 3]) = (rows[s], rows[s], rows[s], rows[s + 1]);
                    break;
                default:
                    (rgba[d], rgba[d + 1], rgba[d + 2], rgba[d + 3]) = (rows[s], rows[s + 1], rows[s + 2], 255);
                    break;
            }
        }
        return rgba;
    }
}
