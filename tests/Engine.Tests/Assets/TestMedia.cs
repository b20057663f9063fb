/*
 * Builds in memory the sound and font bytes that tests feed to decoders, and reads one Ogg fixture
 * from the repository. The WAV and font collection builders both lay out a header by hand, append
 * the payload, and compute sizes or offsets from the lengths of the arrays they are given. They
 * keep no state, so each call returns a fresh array. The fixture is found by climbing from the
 * test binaries to the repository root, so it works from any build output folder below that root.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tidepool.Engine.Tests.Assets;

/// <summary>Small encoded files made in code (WAV, font collections) and the committed Ogg fixture; PNG files come from PngFiles.</summary>
internal static class TestMedia
{
    /// <summary>Stereo, 11025 Hz, 2756 frames (a quarter second): 440 Hz left, 660 Hz right.</summary>
    public static byte[] StereoOgg() => File.ReadAllBytes(Path.Combine(RepositoryRoot(), "tests", "Engine.Tests", "Assets", "Fixtures", "tone-stereo-11025.ogg"));

    /// <summary>A PCM WAV file; samples are interleaved, 8-bit ones unsigned.</summary>
    public static byte[] Wav(int channels, int bits, int rate, int[] samples, bool withListChunk = false)
    {
        var data = new MemoryStream();
        foreach (var sample in samples)
        {
            if (bits == 8)
            {
                data.WriteByte((byte)sample);
            }
            else
            {
                data.Write(BitConverter.GetBytes((short)sample));
            }
        }
        var file = new MemoryStream();
        var writer = new BinaryWriter(file);
        writer.Write("RIFF"u8);
        // Placeholder for the RIFF size, which is patched in below once the whole file's length is
        // known.
        writer.Write(0);
        writer.Write("WAVE"u8);
        if (withListChunk)
        {
            writer.Write("LIST"u8);
            // The declared size is 3 but four bytes follow, because RIFF pads odd chunks to an
            // even length. A reader that skips only 3 bytes would miss the "fmt " tag.
            writer.Write(3);
            writer.Write("abc\0"u8);
        }
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(rate);
        writer.Write(rate * channels * bits / 8);
        writer.Write((short)(channels * bits / 8));
        writer.Write((short)bits);
        writer.Write("data"u8);
        writer.Write((int)data.Length);
        writer.Write(data.ToArray());
        writer.Flush();
        var bytes = file.ToArray();
        // The RIFF size leaves out its own 8-byte tag and size field: four 8-bit mono samples make
        // a 48-byte file with 40 here.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A TrueType collection of these single-face fonts, in order.</summary>
    public static byte[] Collection(params byte[][] faces)
    {
        // A 12-byte header plus one 4-byte offset per face, so two faces put the first font at
        // byte 20.
        var headerLength = 12 + (4 * faces.Length);
        var result = new MemoryStream();
        var writer = new BinaryWriter(result);
        writer.Write("ttcf"u8);
        writer.Write(BigEndian(0x00010000));
        writer.Write(BigEndian((uint)faces.Length));
        var start = (long)headerLength;
        foreach (var face in faces)
        {
            writer.Write(BigEndian((uint)start));
            start += face.Length;
        }
        var position = (long)headerLength;
        foreach (var face in faces)
        {
            // Table offsets in a collection count from the collection's start.
            var moved = (byte[])face.Clone();
            var tables = BinaryPrimitives.ReadUInt16BigEndian(moved.AsSpan(4));
            for (var i = 0; i < tables; i++)
            {
                // Table records are 16 bytes each after the font's 12-byte header, with the offset
                // at byte 8 of a record: 20, 36, 52 and so on. The edit is made on the clone, so
                // the caller's font stays usable.
                var at = 12 + (16 * i) + 8;
                BinaryPrimitives.WriteUInt32BigEndian(moved.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(moved.AsSpan(at)) + (uint)position);
            }
            writer.Write(moved);
            position += face.Length;
        }
        writer.Flush();
        return result.ToArray();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidepool.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException($"No Tidepool.slnx above {AppContext.BaseDirectory}.");
    }

    /// <summary>
    /// BinaryWriter writes integers little-endian, while font files store them big-endian.
    /// </summary>
    private static byte[] BigEndian(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }
}
