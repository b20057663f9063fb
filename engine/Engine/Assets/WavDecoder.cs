/*
 * Decodes a RIFF WAVE file in memory into an AudioClip of float samples. Decode walks the chunks
 * after the 12-byte file header, takes the sample layout from the format chunk, and returns as
 * soon as it meets the data chunk. The format chunk must therefore come first, and anything after
 * the sound data is not examined. Other chunks are skipped by their stated size. Samples then
 * converts the raw bytes to floats.
 */
using System.Buffers.Binary;

namespace Tidepool.Engine.Assets;

/// <summary>RIFF WAVE files with 8-bit (unsigned) or 16-bit (signed) PCM, mono or stereo.</summary>
internal static class WavDecoder
{
    private const ushort PcmFormat = 1;
    private const ushort ExtensibleFormat = 0xFFFE;

    public static bool Matches(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8);

    public static AudioClip Decode(string name, byte[] bytes)
    {
        if (!Matches(bytes))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        int channels = 0, frequency = 0, bits = 0, blockAlign = 0;
        var position = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk without an error.
        while (position <= bytes.Length - 8)
        {
            var id = bytes.AsSpan(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(position + 4));
            var body = position + 8;
            // This check keeps the later casts of size to int and the slices of the body within
            // the array.
            if (size > (uint)(bytes.Length - body))
            {
                throw new InvalidDataException($"the chunk '{System.Text.Encoding.ASCII.GetString(id)}' ({size} bytes) runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new InvalidDataException($"the format chunk has {size} bytes, fewer than 16");
                }
                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                // The extensible form holds the real format code in the first two bytes of its
                // subformat field, 24 bytes into the body, hence the minimum of 26.
                if (format == ExtensibleFormat && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
                }
                if (format != PcmFormat)
                {
                    throw new InvalidDataException($"sample format {format} is not PCM");
                }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body + 4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                // Block align is the bytes in one frame and must agree with the other fields:
                // 16-bit stereo needs 2 * 16 / 8 = 4. Since it cannot be 0 after this, Samples can
                // divide by it.
                if (channels is not (1 or 2) || bits is not (8 or 16) || frequency <= 0 || blockAlign != channels * bits / 8)
                {
                    throw new InvalidDataException($"{channels} channels of {bits}-bit samples at {frequency} Hz is not supported (mono or stereo, 8 or 16 bits)");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels means that no format chunk has been accepted yet, because an
                // accepted one sets 1 or 2.
                if (channels == 0)
                {
                    throw new InvalidDataException("the data chunk comes before the format chunk");
                }
                return new AudioClip(name, channels, frequency, Samples(bytes.AsSpan(body, (int)size), bits, blockAlign));
            }
            // Chunks are padded to an even length, and the pad byte is not in the size: a 5-byte
            // body at 20 puts the next chunk at 26.
            position = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(channels == 0 ? "no format chunk" : "no data chunk");
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int bits, int blockAlign)
    {
        // Cuts a partial last frame: 10 bytes with 4 per frame become 8, which gives 4 samples of
        // 16 bits.
        data = data[..(data.Length - (data.Length % blockAlign))];
        var samples = new float[data.Length * 8 / bits];
        if (bits == 8)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                // Unsigned bytes are centred on 128, so 0 becomes -1, 128 becomes 0 and 255
                // becomes about 0.992.
                samples[i] = (data[i] - 128) / 128f;
            }
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                // Dividing by 32768 maps the lowest value, -32768, to exactly -1 and keeps the
                // highest just below 1.
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
            }
        }
        return samples;
    }
}
