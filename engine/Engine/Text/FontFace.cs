using System.Buffers.Binary;
using System.Text;

namespace Tidepool.Engine.Text;

/// <summary>
/// A single TrueType or OpenType face: its vertical metrics, advance widths and character map.
/// Sizes are in pixels per em, so faces in one chain agree on the size of their letters. A rasteriser
/// that sizes fonts by the height from ascender to descender takes <see cref="PixelHeight"/> instead.
/// </summary>
public sealed class FontFace
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;

    private readonly CharacterMap _characters;
    private readonly ushort[] _advances;
    private readonly int _ascender;
    private readonly int _descender;
    private readonly int _lineGap;

    private FontFace(string name, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, CharacterMap characters)
    {
        Name = name;
        Data = data;
        UnitsPerEm = unitsPerEm;
        _ascender = ascender;
        _descender = descender;
        _lineGap = lineGap;
        _advances = advances;
        _characters = characters;
    }

    public string Name { get; }

    /// <summary>The font file as loaded; rasterisers read glyph outlines from it.</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>Parses a font file; corrupt or unsupported data throws <see cref="InvalidDataException"/>.</summary>
    public static FontFace Load(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < HeaderSize)
        {
            throw new InvalidDataException($"Font '{name}' is truncated ({data.Length} bytes).");
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == 0x74746366) // "ttcf"
        {
            throw new InvalidDataException(
                $"Font '{name}' is a font collection; it must be a single face (.ttf or .otf).");
        }
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
        {
            throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType font.");
        }

        var tables = ReadTableDirectory(name, data);
        var head = Table(name, tables, "head");
        var horizontalHeader = Table(name, tables, "hhea");
        var maximumProfile = Table(name, tables, "maxp");
        var horizontalMetrics = Table(name, tables, "hmtx");
        var characterMap = Table(name, tables, "cmap");

        int unitsPerEm = head.UInt16(18);
        if (unitsPerEm is < 16 or > 16384)
        {
            throw head.Error($"gives {unitsPerEm} units per em");
        }
        int glyphCount = maximumProfile.UInt16(4);
        if (glyphCount == 0)
        {
            throw maximumProfile.Error("counts no glyphs");
        }
        int metricCount = horizontalHeader.UInt16(34);
        if (metricCount == 0)
        {
            throw horizontalHeader.Error("counts no horizontal metrics");
        }

        return new FontFace(name, data, unitsPerEm,
            ascender: horizontalHeader.Int16(4),
            descender: horizontalHeader.Int16(6),
            lineGap: horizontalHeader.Int16(8),
            ReadAdvances(horizontalMetrics, glyphCount, Math.Min(metricCount, glyphCount)),
            CharacterMap.Read(characterMap, glyphCount));
    }

    public bool HasGlyph(int codepoint) => _characters.GlyphIndex(codepoint) != 0;

    /// <summary>How far the pen moves after this codepoint; the missing glyph's advance when the face lacks it.</summary>
    public float Advance(int codepoint, float pixelSize) =>
        _advances[_characters.GlyphIndex(codepoint)] * pixelSize / UnitsPerEm;

    /// <summary>Height above the baseline.</summary>
    public float Ascent(float pixelSize) => _ascender * pixelSize / UnitsPerEm;

    /// <summary>Depth below the baseline, as a positive number.</summary>
    public float Descent(float pixelSize) => -_descender * pixelSize / UnitsPerEm;

    /// <summary>Distance between the baselines of consecutive lines.</summary>
    public float LineHeight(float pixelSize) => (_ascender - _descender + _lineGap) * pixelSize / UnitsPerEm;

    /// <summary>Height from the ascender to the descender line: ascent plus descent.</summary>
    public float PixelHeight(float pixelSize) => (_ascender - _descender) * pixelSize / UnitsPerEm;

    public override string ToString() => Name;

    private static Dictionary<string, FontTable> ReadTableDirectory(string name, byte[] data)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        long directoryEnd = HeaderSize + ((long)count * TableRecordSize);
        if (directoryEnd > data.Length)
        {
            throw new InvalidDataException(
                $"Font '{name}' is truncated: its table directory of {count} tables ends past byte {data.Length}.");
        }
        var tables = new Dictionary<string, FontTable>(count);
        for (int record = HeaderSize; record < directoryEnd; record += TableRecordSize)
        {
            string tag = Encoding.ASCII.GetString(data, record, 4);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            if (offset + length > data.Length)
            {
                throw new InvalidDataException(
                    $"Font '{name}': table '{tag}' ({length} bytes at {offset}) runs past the end ({data.Length} bytes).");
            }
            tables.TryAdd(tag, new FontTable(name, tag, data, (int)offset, (int)length));
        }
        return tables;
    }

    private static FontTable Table(string name, Dictionary<string, FontTable> tables, string tag) =>
        tables.TryGetValue(tag, out var table)
            ? table
            : throw new InvalidDataException($"Font '{name}' has no '{tag}' table.");

    /// <summary>
    /// Advance widths per glyph. Glyphs past the last full metric share its advance.
    /// </summary>
    private static ushort[] ReadAdvances(FontTable horizontalMetrics, int glyphCount, int metricCount)
    {
        horizontalMetrics.Require(0, metricCount * 4L);
        var advances = new ushort[glyphCount];
        for (int glyph = 0; glyph < glyphCount; glyph++)
        {
            advances[glyph] = glyph < metricCount ? horizontalMetrics.UInt16(glyph * 4) : advances[metricCount - 1];
        }
        return advances;
    }
}
