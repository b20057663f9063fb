using System.Buffers.Binary;

namespace Tidepool.Engine.Text;

/// <summary>
/// The font files parsed in this process, known by their signature: the file's length, its table directory (each
/// table's tag, checksum, place and length) and its 'head' table, which holds the checksum of the whole file. A
/// second copy of a file, such as the start-up scene's font in the package and then the same font in a bundle,
/// shares the first one's parsed tables and glyph outlines instead of being read and parsed again.
/// </summary>
internal static class FontFiles
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;
    private const int HeadTableSize = 54;

    private static readonly Lock s_gate = new();
    private static readonly List<(byte[] Signature, WeakReference<FontFace> Face)> s_known = [];

    /// <summary>
    /// The face of a font file of <paramref name="length"/> bytes, read through <paramref name="read"/> (offset, count):
    /// a known file's face under this name, else the one <paramref name="parse"/> makes, which is then known.
    /// <paramref name="readWhole"/> reads this copy's bytes should the known copy's source be gone when its outlines are
    /// first needed. A file that is not a single face with a 'head' table is left to <paramref name="parse"/>.
    /// </summary>
    public static FontFace Load(string name, long length, Func<long, int, byte[]> read, Func<FontFace> parse, Func<byte[]> readWhole)
    {
        var signature = Signature(length, read);
        if (signature is null)
        {
            return parse();
        }
        lock (s_gate)
        {
            foreach (var (known, face) in s_known)
            {
                if (known.AsSpan().SequenceEqual(signature) && face.TryGetTarget(out var same))
                {
                    return same.Copy(name, readWhole);
                }
            }
        }
        var parsed = parse();
        lock (s_gate)
        {
            s_known.RemoveAll(entry => !entry.Face.TryGetTarget(out _));
            s_known.Add((signature, new WeakReference<FontFace>(parsed)));
        }
        return parsed;
    }

    private static byte[]? Signature(long length, Func<long, int, byte[]> read)
    {
        if (length < HeaderSize)
        {
            return null;
        }
        var header = read(0, HeaderSize);
        if (BinaryPrimitives.ReadUInt32BigEndian(header) is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            return null;
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        if (HeaderSize + ((long)count * TableRecordSize) > length)
        {
            return null;
        }
        var directory = read(HeaderSize, count * TableRecordSize);
        for (var record = 0; record < directory.Length; record += TableRecordSize)
        {
            if (directory.AsSpan(record, 4).SequenceEqual("head"u8))
            {
                long offset = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 8));
                long tableLength = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 12));
                if (tableLength < HeadTableSize || offset + HeadTableSize > length)
                {
                    return null;
                }
                var signature = new byte[8 + HeaderSize + directory.Length + HeadTableSize];
                BinaryPrimitives.WriteInt64BigEndian(signature, length);
                header.CopyTo(signature, 8);
                directory.CopyTo(signature, 8 + HeaderSize);
                read(offset, HeadTableSize).CopyTo(signature, 8 + HeaderSize + directory.Length);
                return signature;
            }
        }
        return null;
    }
}
