/*
 * Builds small TrueType files in memory, so that tests can choose the advances and character
 * mappings they expect back. Build fills the fixed-size tables by byte offset and writes the
 * variable ones through BigEndianBytes, then Assemble puts the table directory in front. Format4
 * and Format12 produce the cmap subtables that callers hand to Build with a platform and encoding
 * number. The files hold no outlines, and their checksum fields are zero.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tidepool.Engine.Tests.Text;

/// <summary>
/// Minimal font files with just the tables the parser reads: 1000 units per em, ascender 800,
/// descender -200, no line gap.
/// </summary>
internal static class SyntheticFont
{
    public const int UnitsPerEm = 1000;

    /// <summary>A font whose glyph i has advances[i]; glyphs past the list share the last advance.</summary>
    public static byte[] Build(int glyphCount, ushort[] advances, params (ushort Platform, ushort Encoding, byte[] Subtable)[] cmaps)
    {
        // Fields that are not written stay zero, as new arrays start out cleared.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), UnitsPerEm);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        // This counts the advances, not the glyphs, which is what lets later glyphs share the last
        // advance.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)advances.Length);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphCount);
        var hmtx = new BigEndianBytes();
        foreach (var advance in advances)
        {
            hmtx.UInt16(advance).UInt16(0);
        }
        var cmap = new BigEndianBytes().UInt16(0).UInt16(cmaps.Length);
        // Offsets count from the start of the cmap table: 4 header bytes and 8 per record. With
        // one record its subtable starts at 12, with two the first starts at 20.
        int subtableOffset = 4 + (8 * cmaps.Length);
        foreach (var (platform, encoding, subtable) in cmaps)
        {
            cmap.UInt16(platform).UInt16(encoding).UInt32((uint)subtableOffset);
            subtableOffset += subtable.Length;
        }
        foreach (var (_, _, subtable) in cmaps)
        {
            cmap.Raw(subtable);
        }
        // Assemble keeps the order given here, so the tags are listed alphabetically, as a table
        // directory is sorted.
        return Assemble(("cmap", cmap.ToArray()), ("head", head), ("hhea", hhea), ("hmtx", hmtx.ToArray()), ("maxp", maxp));
    }

    /// <summary>A format 4 subtable of delta-mapped segments, closed by the required 0xFFFF segment.</summary>
    public static byte[] Format4(params (ushort First, ushort Last, ushort FirstGlyph)[] segments)
    {
        (ushort First, ushort Last, ushort FirstGlyph)[] all = [.. segments, (0xFFFF, 0xFFFF, 0)];
        // The length is 14 header bytes, 2 of padding and four 2-byte arrays. One given segment
        // makes two with the closing one, so 32 bytes and a doubled segment count of 4. The three
        // search hints stay zero.
        var table = new BigEndianBytes().UInt16(4).UInt16(16 + (8 * all.Length)).UInt16(0)
            .UInt16(2 * all.Length).UInt16(0).UInt16(0).UInt16(0);
        foreach (var segment in all)
        {
            table.UInt16(segment.Last);
        }
        table.UInt16(0);
        foreach (var segment in all)
        {
            table.UInt16(segment.First);
        }
        foreach (var segment in all)
        {
            // The delta works modulo 65536. First 0x0E01 with glyph 1 gives 0xF200, and 0x0E01 +
            // 0xF200 wraps round to 1. The closing segment gets delta 1, which takes 0xFFFF to
            // glyph 0.
            table.UInt16((ushort)(segment.FirstGlyph - segment.First));
        }
        foreach (var _ in all)
        {
            // A zero range offset means the glyph comes from the delta alone.
            table.UInt16(0);
        }
        return table.ToArray();
    }

    /// <summary>
    /// Within a group the glyph is FirstGlyph plus the distance from First: the group (0x20,
    /// 0xFFFF, 1) takes 0x41 to glyph 34. Groups are written in the order given, so callers pass
    /// them ascending.
    /// </summary>
    public static byte[] Format12(params (uint First, uint Last, uint FirstGlyph)[] groups)
    {
        var table = new BigEndianBytes().UInt16(12).UInt16(0).UInt32((uint)(16 + (12 * groups.Length)))
            .UInt32(0).UInt32((uint)groups.Length);
        foreach (var group in groups)
        {
            table.UInt32(group.First).UInt32(group.Last).UInt32(group.FirstGlyph);
        }
        return table.ToArray();
    }

    private static byte[] Assemble(params (string Tag, byte[] Data)[] tables)
    {
        var file = new BigEndianBytes().UInt32(0x00010000).UInt16(tables.Length).UInt16(0).UInt16(0).UInt16(0);
        // Data starts after the 12-byte header and the records, at byte 92 for five tables. Tables
        // follow each other without padding, so each offset is the sum of the lengths before it.
        int offset = 12 + (16 * tables.Length);
        foreach (var (tag, data) in tables)
        {
            file.Raw(Encoding.ASCII.GetBytes(tag)).UInt32(0).UInt32((uint)offset).UInt32((uint)data.Length);
            offset += data.Length;
        }
        foreach (var (_, data) in tables)
        {
            file.Raw(data);
        }
        return file.ToArray();
    }

    private sealed class BigEndianBytes
    {
        private readonly List<byte> _bytes = [];

        public BigEndianBytes UInt16(int value)
        {
            // Takes an int so that counts and lengths need no cast at the call; the casts keep
            // just the low 16 bits.
            _bytes.Add((byte)(value >> 8));
            _bytes.Add((byte)value);
            return this;
        }

        public BigEndianBytes UInt32(uint value) => UInt16((int)(value >> 16)).UInt16((int)(value & 0xFFFF));

        public BigEndianBytes Raw(byte[] bytes)
        {
            _bytes.AddRange(bytes);
            return this;
        }

        public byte[] ToArray() => [.. _bytes];
    }
}
