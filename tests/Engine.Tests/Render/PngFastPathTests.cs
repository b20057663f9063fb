/*
 * Checks the fast PNG decoder against the general one. Encode writes small PNG files byte by byte,
 * so a test can choose the colour type, row filter, bit depth and number of data chunks. For the
 * common kinds both decoders must give the same pixels. For other or damaged files TryDecode must
 * return null, which leaves the picture to the general path and its error message. Encode and
 * Damage also serve the texture tests.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;
using Tidepool.Engine.Render;
using Tidepool.Tests.Shared;

namespace Tidepool.Engine.Tests.Render;

public sealed class PngFastPathTests
{
    // colour type (0 grey, 4 grey+alpha, 2 RGB, 6 RGBA), filter for every row (5 = each row its own), IDAT pieces
    public static TheoryData<byte, int, int> Kinds => new()
    {
        { 6, 0, 1 }, { 6, 1, 1 }, { 6, 2, 1 }, { 6, 3, 1 }, { 6, 4, 1 }, { 6, 5, 3 },
        { 2, 4, 1 }, { 2, 5, 2 }, { 0, 5, 1 }, { 4, 5, 4 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Common_pictures_decode_to_the_same_pixels_as_the_general_decoder(byte colourType, int filter, int pieces)
    {
        // Seven rows are enough for filter 5 to use all five PNG filters: 0, 1, 2, 3, 4, 0, 1.
        var png = Encode(13, 7, colourType, filter, pieces, bitDepth: 8);

        var fast = PngFastPath.TryDecode(png);

        Assert.NotNull(fast);
        var general = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((general.Width, general.Height), (fast.Value.Width, fast.Value.Height));
        Assert.Equal(general.Data, fast.Value.Pixels);
    }

    [Theory]
    [InlineData("palette")]
    [InlineData("16 bits")]
    [InlineData("interlaced")]
    [InlineData("damaged data")]
    [InlineData("no end")]
    public void Other_or_damaged_pictures_are_left_to_the_general_decoder(string kind)
    {
        // The interlaced case only sets the header flag; its rows are still stored in plain order.
        // The last case cuts 12 bytes, the whole IEND chunk: length, type and checksum of four
        // bytes each, with no data.
        var png = kind switch
        {
            "palette" => Encode(4, 4, 3, 0, 1, bitDepth: 8),
            "16 bits" => Encode(4, 4, 6, 0, 1, bitDepth: 16),
            "interlaced" => Encode(4, 4, 6, 0, 1, bitDepth: 8, interlace: 1),
            "damaged data" => Damage(Encode(16, 16, 6, 4, 1, bitDepth: 8)),
            _ => Encode(4, 4, 6, 0, 1, bitDepth: 8)[..^12],
        };

        Assert.Null(PngFastPath.TryDecode(png));
    }

    [Fact]
    public void A_damaged_picture_still_fails_with_the_texture_error()
    {
        var error = Assert.Throws<InvalidDataException>(() => Texture.Decode("broken", Damage(Encode(16, 16, 6, 4, 1, bitDepth: 8))));
        Assert.StartsWith("Texture broken is not a picture the player can decode", error.Message);
    }

    // Overwrites the compressed stream after its two-byte header, so inflating fails or comes up short.
    internal static byte[] Damage(byte[] png)
    {
        var copy = png.ToArray();
        // The start is 8 bytes of signature and 25 of IHDR, then 8 for the IDAT length and type
        // and 2 for the zlib header. Stopping 12 short spares IEND, though the IDAT checksum is
        // overwritten. This fits a file with one IDAT chunk and no palette.
        for (var i = 33 + 8 + 2; i < copy.Length - 12; i++)
        {
            copy[i] = 0xFF;
        }
        return copy;
    }

    internal static byte[] Encode(int width, int height, byte colourType, int filter, int pieces, int bitDepth, byte interlace = 0)
    {
        // Despite its name this is bytes per pixel: 16-bit RGBA gives 4 * 2 = 8, and a palette
        // picture one index byte. The depth must be 8 or 16.
        var channels = colourType switch { 0 => 1, 4 => 2, 2 => 3, 3 => 1, _ => 4 } * (bitDepth / 8);
        var stride = width * channels;
        var raw = new MemoryStream();
        // PNG filters treat the row above the first one as zeros.
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The sum wraps to a byte: i = 7, y = 2 gives 259 + 22 + 0 = 281, stored as 25.
                row[i] = (byte)((i * 37) + (y * 11) + (i * y % 7));
            }
            var kind = filter == 5 ? y % 5 : filter;
            raw.WriteByte((byte)kind);
            for (var i = 0; i < stride; i++)
            {
                // Predictions use the unfiltered bytes one whole pixel back, and zero for the
                // first pixel of a row.
                var left = i >= channels ? row[i - channels] : 0;
                var up = previous[i];
                var upLeft = i >= channels ? previous[i - channels] : 0;
                var predicted = kind switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256, and the decoder's addition wraps back: 10 - 20
                // is stored as 246.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }
        var compressed = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so the compressed bytes may
        // be read only after this block.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw.ToArray());
        }
        // Bytes 10 and 11, the compression and filter methods, stay zero, the one value PNG
        // defines for each.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)bitDepth, colourType, interlace);
        var png = new MemoryStream();
        png.Write(PngFiles.Signature);
        PngFiles.Chunk(png, "IHDR", header);
        if (colourType == 3)
        {
            PngFiles.Chunk(png, "PLTE", [.. Enumerable.Range(0, 256 * 3).Select(i => (byte)i)]);
        }
        var data = compressed.ToArray();
        // Rounded up so that no bytes are left over. Ten bytes in 4 pieces give 3, 3, 3 and 1;
        // very short data can yield fewer chunks than asked for.
        var size = (data.Length + pieces - 1) / pieces;
        for (var at = 0; at < data.Length; at += size)
        {
            PngFiles.Chunk(png, "IDAT", data[at..Math.Min(data.Length, at + size)]);
        }
        PngFiles.Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft. For 10, 20 and 15 that is 15, so upLeft
    /// wins. Ties go to left, then up, and a decoder must break them the same way.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        var p = left + up - upLeft;
        var (a, b, c) = (Math.Abs(p - left), Math.Abs(p - up), Math.Abs(p - upLeft));
        return a <= b && a <= c ? left : b <= c ? up : upLeft;
    }
}
