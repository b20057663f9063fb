using System.Buffers.Binary;

namespace Tidepool.Engine.Text;

/// <summary>
/// The font files parsed in this process, known by their signature: the file's length, its table directory (each
/// table's tag, checksum, place and length) and the bytes of the tables the metrics come from, whose 'head' holds the
/// checksum of the whole file. A second copy of a file, such as the start-up scene's font in the package and then the
/// same font in a bundle, shares the first one's parsed tables and glyph outlines instead of reading its outlines
/// (most of the file) and parsing it again.
/// </summary>
internal static class FontFiles
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;
    private const int MetricTableCount = 5;

    private static readonly Lock s_gate = new();
    private static readonly List<(byte[] Signature, WeakReference<FontFace> Face)> s_known = [];

    /// <summary>
    /// The face of a font file of <paramref name="length"/> bytes, read through <paramref name="read"/> (offset, count):
    /// a known file's face under this name, else the one <paramref name="parse"/> makes, which is then known.
    /// <paramref name="readWhole"/> reads this copy's bytes should the known copy's source be gone when its outlines are
    /// first needed. A file that is not a single face, lacks a metric table or leaves a checksum blank is only parsed.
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

    // The length, header and table directory, then the metric tables' bytes; null for a file that is not a single face,
    // lacks a metric table or leaves a table's checksum blank (then nothing vouches for its outlines).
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
        var parts = new List<byte[]> { BitConverter.GetBytes(length), header, directory };
        var metricTables = 0;
        for (var record = 0; record < directory.Length; record += TableRecordSize)
        {
            var tag = directory.AsSpan(record, 4);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 8));
            long tableLength = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 12));
            if (BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 4)) == 0 || offset + tableLength > length)
            {
                return null;
            }
            if (IsMetricTable(tag))
            {
                parts.Add(read(offset, (int)tableLength));
                metricTables++;
            }
        }
        return metricTables == MetricTableCount ? [.. parts.SelectMany(part => part)] : null;
    }

    private static bool IsMetricTable(ReadOnlySpan<byte> tag) =>
        tag.SequenceEqual("head"u8) || tag.SequenceEqual("hhea"u8) || tag.SequenceEqual("maxp"u8) || tag.SequenceEqual("hmtx"u8) || tag.SequenceEqual("cmap"u8);
}
