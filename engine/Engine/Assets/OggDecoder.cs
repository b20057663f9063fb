/*
 * Decodes a complete Ogg Vorbis file held in memory into an AudioClip. Matches tests only the
 * four-byte page signature, while Decode reads blocks until the reader returns none and then trims
 * the result to whole frames. Failures leave Decode as InvalidDataException, with other exception
 * types wrapped and kept as the inner one.
 */
using NVorbis;

namespace Tidepool.Engine.Assets;

/// <summary>Ogg Vorbis files, decoded whole into interleaved float samples.</summary>
internal static class OggDecoder
{
    public static bool Matches(ReadOnlySpan<byte> bytes) => bytes.StartsWith("OggS"u8);

    public static AudioClip Decode(string name, byte[] bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var frequency = reader.SampleRate;
            if (channels <= 0 || frequency <= 0)
            {
                throw new InvalidDataException($"the stream says {channels} channels at {frequency} Hz");
            }
            // Only a capacity hint: 44,100 stereo frames reserve 88,200 floats. A total that is
            // unknown or would overflow an int gives 0, and the list grows as needed.
            var expected = reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / channels ? (int)reader.TotalSamples * channels : 0;
            var samples = new List<float>(expected);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }
            // Drops an incomplete last frame, so 7 stereo samples become 6.
            var whole = samples.Count - (samples.Count % channels);
            return new AudioClip(name, channels, frequency, [.. samples.GetRange(0, whole)]);
        }
        catch (Exception error) when (error is not InvalidDataException)
        {
            throw new InvalidDataException($"not a readable Ogg Vorbis stream: {error.Message}", error);
        }
    }
}
