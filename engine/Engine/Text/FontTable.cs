/*
 * Gives the font parsers checked access to one table, with offsets counted from the table's own
 * start. Each read goes through Bytes, which calls Require first, so a short table ends in an
 * InvalidDataException naming the font and the table.
 */
using System.Buffers.Binary;

namespace Tidepool.Engine.Text;

/// <summary>One table of a font file. Reads are big-endian and bounds-checked against the table.</summary>
internal readonly struct FontTable
{
    private readonly byte[] _data;
    /// <summary>
    /// Zero when the array holds just this table, or the table's file offset when it holds the
    /// whole font.
    /// </summary>
    private readonly int _start;
    private readonly string _fontName;

    public FontTable(string fontName, string tag, byte[] data, int start, int length)
    {
        _fontName = fontName;
        Tag = tag;
        _data = data;
        _start = start;
        Length = length;
    }

    public string Tag { get; }

    public int Length { get; }

    public ushort UInt16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(Bytes(offset, 2));

    public short Int16(int offset) => BinaryPrimitives.ReadInt16BigEndian(Bytes(offset, 2));

    public uint UInt32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(Bytes(offset, 4));

    /// <summary>Throws unless <paramref name="count"/> bytes from <paramref name="offset"/> lie inside the table.</summary>
    public void Require(long offset, long count)
    {
        // Long arithmetic keeps the sum of two int arguments from wrapping past the check.
        if (offset < 0 || count < 0 || offset + count > Length)
        {
            throw Error($"is truncated (needs {offset + count} bytes, has {Length})");
        }
    }

    public InvalidDataException Error(string problem) => new($"Font '{_fontName}': table '{Tag}' {problem}.");

    private ReadOnlySpan<byte> Bytes(int offset, int count)
    {
        // The array may run on into other tables, so slicing alone would not catch an overrun.
        Require(offset, count);
        return _data.AsSpan(_start + offset, count);
    }
}
