/*
 * Reads a bundle's table of contents field by field through a cursor that only moves forward.
 * Every typed read goes through Take, which checks the bounds and advances the cursor, so callers
 * must ask for fields in exactly the order they are stored. The caller's description of each field
 * serves only the error messages. ExpectEnd belongs after the last field, where it rejects
 * leftover bytes.
 */
using System.Buffers.Binary;

namespace Tidepool.Engine.Assets;

/// <summary>Little-endian reads from a table of contents; any read past its end is a clear error.</summary>
internal sealed class TocReader(string source, byte[] toc)
{
    private int _position;

    public byte Byte(string what) => Take(what, 1)[0];

    public int Int32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(what, 4));

    public ulong UInt64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(what, 8));

    /// <summary>A count of items that each need at least <paramref name="minimumBytesEach"/> bytes, so a huge count fails early.</summary>
    public int Count(string what, int minimumBytesEach)
    {
        var count = BinaryPrimitives.ReadUInt32LittleEndian(Take(what, 4));
        // Dividing the remaining bytes avoids an overflowing multiplication: with 20 bytes left
        // and 6 per item, at most 3 items pass. The minimum must be above zero. A count that
        // passes is no larger than the array, so the cast to int loses nothing.
        if (count > (uint)(toc.Length - _position) / (uint)minimumBytesEach)
        {
            throw new BundleException($"{source}: corrupt table of contents: {what} {count} does not fit in its remaining {toc.Length - _position} bytes");
        }
        return (int)count;
    }

    /// <summary>
    /// Text is stored as a 16-bit byte length, not a character count, followed by that many bytes;
    /// length 0 gives an empty string.
    /// </summary>
    public string String(string what)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(Take(what, 2));
        var bytes = Take(what, length);
        try
        {
            return BundleFormat.StrictUtf8.GetString(bytes);
        }
        catch (ArgumentException)
        {
            throw new BundleException($"{source}: corrupt table of contents: the {what} is not UTF-8 text");
        }
    }

    public void ExpectEnd()
    {
        if (_position != toc.Length)
        {
            throw new BundleException($"{source}: corrupt table of contents: {toc.Length - _position} bytes left over after its last field");
        }
    }

    private ReadOnlySpan<byte> Take(string what, int length)
    {
        // Comparing with the remainder avoids adding to the position, which could overflow. The
        // throw comes before the cursor moves.
        if (length > toc.Length - _position)
        {
            throw new BundleException($"{source}: corrupt table of contents: the {what} at byte {_position} runs past its end ({toc.Length} bytes)");
        }
        var span = toc.AsSpan(_position, length);
        _position += length;
        return span;
    }
}
