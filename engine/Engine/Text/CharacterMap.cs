/*
 * Decodes a font's cmap table once, so later lookups never touch the table bytes. Read picks a
 * subtable, then format 4 fills only the flat array, while format 12 fills the array and the
 * sorted ranges. Both readers walk entries in file order and take only codepoints above the
 * highest end so far, which keeps the ranges ascending and disjoint, as the binary search in
 * GlyphIndex needs. Truncated data surfaces as the InvalidDataException that FontTable makes.
 */
namespace Tidepool.Engine.Text;

/// <summary>
/// Codepoint-to-glyph lookup built from a font's best Unicode cmap subtable (format 12 over format 4).
/// The Basic Multilingual Plane is a flat array; supplementary planes are sorted ranges.
/// </summary>
internal sealed class CharacterMap
{
    private const int PlaneSize = 0x10000;
    private const int LastCodepoint = 0x10FFFF;

    private readonly int _glyphCount;
    private readonly ushort[] _basicPlane = new ushort[PlaneSize];
    private GlyphRange[] _ranges = [];

    private CharacterMap(int glyphCount)
    {
        _glyphCount = glyphCount;
    }

    /// <summary>The glyph for a codepoint, or 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        // The cast turns a negative codepoint into a huge number, so it misses the array, then
        // falls below each range and yields 0.
        if ((uint)codepoint < PlaneSize)
        {
            return _basicPlane[codepoint];
        }
        int low = 0;
        int high = _ranges.Length - 1;
        while (low <= high)
        {
            int middle = (low + high) >>> 1;
            ref readonly var range = ref _ranges[middle];
            if (codepoint < range.First)
            {
                high = middle - 1;
            }
            else if (codepoint > range.Last)
            {
                low = middle + 1;
            }
            else
            {
                // Computed as long because FirstGlyph can be any 32-bit value from the file; a
                // glyph past the font's count becomes 0, so callers can index per-glyph arrays
                // with the result.
                long glyph = range.FirstGlyph + (codepoint - range.First);
                return glyph < _glyphCount ? (int)glyph : 0;
            }
        }
        return 0;
    }

    public static CharacterMap Read(FontTable cmap, int glyphCount)
    {
        int subtable = FindBestSubtable(cmap);
        var map = new CharacterMap(glyphCount);
        if (cmap.UInt16(subtable) == 12)
        {
            map.ReadSegmentedCoverage(cmap, subtable);
        }
        else
        {
            map.ReadSegmentMapping(cmap, subtable);
        }
        return map;
    }

    private static int FindBestSubtable(FontTable cmap)
    {
        int count = cmap.UInt16(2);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = 4 + (8 * i);
            int platform = cmap.UInt16(record);
            int encoding = cmap.UInt16(record + 2);
            long offset = cmap.UInt32(record + 4);
            // The offset is an unsigned 32-bit value; passing this check proves it fits the int
            // casts below.
            cmap.Require(offset, 2);
            int rank = Rank(platform, encoding, cmap.UInt16((int)offset));
            // Strictly greater, so among subtables of equal rank the first one listed wins, and
            // rank 0 is never chosen.
            if (rank > bestRank)
            {
                best = (int)offset;
                bestRank = rank;
            }
        }
        return best >= 0 ? best : throw cmap.Error("has no Unicode subtable of format 4 or 12");
    }

    private static int Rank(int platform, int encoding, int format)
    {
        bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
        return !unicode ? 0 : format switch
        {
            12 => 2,
            4 => 1,
            _ => 0,
        };
    }

    /// <summary>Format 4: segments of the Basic Multilingual Plane with deltas or a glyph array.</summary>
    private void ReadSegmentMapping(FontTable cmap, int subtable)
    {
        cmap.Require(subtable, 14);
        // Twice the number of segments, which is also the byte length of each parallel array,
        // hence the loop's step of 2.
        int segmentBytes = cmap.UInt16(subtable + 6);
        if (segmentBytes == 0 || segmentBytes % 2 != 0)
        {
            throw cmap.Error($"has a bad format 4 segment count ({segmentBytes / 2.0})");
        }
        int ends = subtable + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        int starts = ends + segmentBytes + 2;
        int deltas = starts + segmentBytes;
        int rangeOffsets = deltas + segmentBytes;
        cmap.Require(ends, (segmentBytes * 4L) + 2);

        int previousLast = -1;
        for (int segment = 0; segment < segmentBytes; segment += 2)
        {
            int first = cmap.UInt16(starts + segment);
            int last = cmap.UInt16(ends + segment);
            int delta = cmap.UInt16(deltas + segment);
            int rangeOffset = cmap.UInt16(rangeOffsets + segment);
            // Overlapping or unsorted segments are skipped where they repeat codepoints already read.
            for (int codepoint = Math.Max(first, previousLast + 1); codepoint <= last; codepoint++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The mask makes the addition wrap, so an unsigned delta can act as a negative
                    // one: codepoint 65 with delta 65507 gives 65572, which wraps to glyph 36.
                    glyph = (codepoint + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the position of its own entry in the range offset
                    // array, not from the subtable. A stored 0 means no glyph and must not have
                    // the delta added.
                    glyph = cmap.UInt16(rangeOffsets + segment + rangeOffset + (2 * (codepoint - first)));
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                SetBasic(codepoint, glyph);
            }
            // Max keeps a segment with a lower end from reopening codepoints already passed, so
            // all segments together visit each codepoint at most once.
            previousLast = Math.Max(previousLast, last);
        }
    }

    /// <summary>Format 12: sorted groups of consecutive codepoints over all planes.</summary>
    private void ReadSegmentedCoverage(FontTable cmap, int subtable)
    {
        cmap.Require(subtable, 16);
        long groupCount = cmap.UInt32(subtable + 12);
        // Also bounds groupCount * 12 by the table's length, so the int cast in the loop cannot
        // overflow.
        cmap.Require(subtable + 16, groupCount * 12);

        var supplementary = new List<GlyphRange>();
        long previousLast = -1;
        for (int group = subtable + 16, end = group + (int)(groupCount * 12); group < end; group += 12)
        {
            long first = cmap.UInt32(group);
            long last = Math.Min(cmap.UInt32(group + 4), LastCodepoint);
            long firstGlyph = cmap.UInt32(group + 8);
            // After a group ending at 0x50, one starting at 0x48 is read from 0x51, its glyphs
            // still counted from 0x48.
            long from = Math.Max(first, previousLast + 1);
            if (from > last)
            {
                continue;
            }
            previousLast = last;
            for (long codepoint = from; codepoint <= Math.Min(last, PlaneSize - 1); codepoint++)
            {
                SetBasic((int)codepoint, firstGlyph + (codepoint - first));
            }
            if (last >= PlaneSize)
            {
                // A group may straddle the plane boundary: 0xFFF0 to 0x1000F from glyph 100 puts
                // 16 codepoints in the array and starts its range at 0x10000 with glyph 116.
                long supplementaryFrom = Math.Max(from, PlaneSize);
                supplementary.Add(new GlyphRange(
                    (int)supplementaryFrom, (int)last, firstGlyph + (supplementaryFrom - first)));
            }
        }
        _ranges = [.. supplementary];
    }

    private void SetBasic(int codepoint, long glyph)
    {
        // A glyph past the font's count leaves the entry at 0, the missing glyph.
        if (glyph < _glyphCount)
        {
            _basicPlane[codepoint] = (ushort)glyph;
        }
    }

    private readonly record struct GlyphRange(int First, int Last, long FirstGlyph);
}
