/*
 * Rebuilds the first face of a font collection as a file of its own: header, table directory, then
 * the tables packed one after another. Offsets in a collection count from its start, so each is
 * rewritten for the new layout. FirstFace leaves the tag test to Matches and throws
 * InvalidDataException when a range runs past the end.
 */
using System.Buffers.Binary;

namespace Tidepool.Engine.Assets;

/// <summary>Takes the first face out of a TrueType collection as a stand-alone font file.</summary>
internal static class FontCollection
{
    private const int RecordSize = 16;

    public static bool Matches(ReadOnlySpan<byte> bytes) => bytes.StartsWith("ttcf"u8);

    public static byte[] FirstFace(byte[] collection)
    {
        var span = collection.AsSpan();
        Require(span, 0, 16, "collection header");
        var faces = BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
        if (faces == 0)
        {
            throw new InvalidDataException("the font collection holds no faces");
        }
        var face = BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
        // Passing this also proves the face offset fits an int, which the casts below rely on.
        Require(span, face, 12, "first face's header");
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(span[((int)face + 4)..]);
        Require(span, face + 12, (long)tableCount * RecordSize, "first face's table directory");

        var headerLength = 12 + (tableCount * RecordSize);
        var tables = new List<(int Record, int Offset, int Length)>(tableCount);
        long total = headerLength;
        for (var i = 0; i < tableCount; i++)
        {
            var record = (int)face + 12 + (i * RecordSize);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(span[(record + 12)..]);
            Require(span, offset, length, $"table {i}");
            tables.Add((record, (int)offset, (int)length));
            // Rounds up to four bytes, so a 5-byte table takes 8. The sum is a long because tables
            // may overlap in the source and total more than its length.
            total += (length + 3) & ~3L;
        }

        var result = new byte[total];
        // Copies the records whole; only their offsets are patched below. Padding stays zero from
        // the allocation.
        span.Slice((int)face, headerLength).CopyTo(result);
        var next = headerLength;
        for (var i = 0; i < tables.Count; i++)
        {
            var (_, offset, length) = tables[i];
            span.Slice(offset, length).CopyTo(result.AsSpan(next));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + (i * RecordSize) + 8), (uint)next);
            next += (length + 3) & ~3;
        }
        return result;
    }

    private static void Require(ReadOnlySpan<byte> span, long offset, long length, string what)
    {
        // Long arithmetic keeps two large 32-bit values from wrapping; a range ending exactly at
        // the end passes.
        if (offset < 0 || length < 0 || offset + length > span.Length)
        {
            throw new InvalidDataException($"the font collection is truncated: its {what} runs past the end ({span.Length} bytes)");
        }
    }
}
