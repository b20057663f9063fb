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

    private readonly Lazy<byte[]> _data;
    private readonly CharacterMap _characters;
    private readonly ushort[] _advances;
    private readonly int _ascender;
    private readonly int _descender;
    private readonly int _lineGap;

    private FontFace(string name, Lazy<byte[]> data, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, CharacterMap characters)
    {
        Name = name;
        _data = data;
        UnitsPerEm = unitsPerEm;
        _ascender = ascender;
        _descender = descender;
        _lineGap = lineGap;
        _advances = advances;
        _characters = characters;
    }

    public string Name { get; }

    /// <summary>The whole font file, read when first asked for if the face was parsed from its tables alone; rasterisers read glyph outlines from it.</summary>
    public byte[] Data => _data.Value;

    public int UnitsPerEm { get; }

    /// <summary>Parses a font file; corrupt or unsupported data throws <see cref="InvalidDataException"/>.</summary>
    public static FontFace Load(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        return Parse(name, data.Length, (offset, _) => (data, (int)offset), new Lazy<byte[]>(data));
    }

    /// <summary>
    /// Parses a font file of <paramref name="length"/> bytes from the few tables the metrics need, read through
    /// <paramref name="read"/> (offset, count); the rest of the file, mostly glyph outlines, is read only when
    /// <see cref="Data"/> is first asked for. Corrupt or unsupported data throws <see cref="InvalidDataException"/>.
    /// </summary>
    internal static FontFace Load(string name, long length, Func<long, int, byte[]> read)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(read);
        return Parse(name, length, (offset, count) => (read(offset, count), 0), new Lazy<byte[]>(() => read(0, (int)length)));
    }

    // slice(offset, count) gives an array holding those bytes and where in it they start.
    private static FontFace Parse(string name, long length, Func<long, int, (byte[] Bytes, int Start)> slice, Lazy<byte[]> data)
    {
        if (length < HeaderSize)
        {
            throw new InvalidDataException($"Font '{name}' is truncated ({length} bytes).");
        }
        var (header, headerStart) = slice(0, HeaderSize);
        uint version = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(headerStart));
        if (version == 0x74746366) // "ttcf"
        {
            throw new InvalidDataException(
                $"Font '{name}' is a font collection; it must be a single face (.ttf or .otf).");
        }
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
        {
            throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType font.");
        }

        var tables = ReadTableDirectory(name, length, BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(headerStart + 4)), slice);
        var head = Table(name, tables, "head", slice);
        var horizontalHeader = Table(name, tables, "hhea", slice);
        var maximumProfile = Table(name, tables, "maxp", slice);
        var horizontalMetrics = Table(name, tables, "hmtx", slice);
        var characterMap = Table(name, tables, "cmap", slice);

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

    /// <summary>
    /// This face under another name, sharing its tables; its outlines are this face's, or read through
    /// <paramref name="readWhole"/> when this face can no longer read its own (its package was closed).
    /// </summary>
    internal FontFace Copy(string name, Func<byte[]> readWhole)
    {
        var data = new Lazy<byte[]>(() =>
        {
            try
            {
                return _data.Value;
            }
            catch (Exception error) when (error is IOException or ObjectDisposedException)
            {
                return readWhole();
            }
        });
        return new FontFace(name, data, UnitsPerEm, _ascender, _descender, _lineGap, _advances, _characters);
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

    // Each table's place in the file by its tag; only the tables asked for are read.
    private static Dictionary<string, (long Offset, int Length)> ReadTableDirectory(string name, long fileLength, int count,
        Func<long, int, (byte[] Bytes, int Start)> slice)
    {
        long directoryEnd = HeaderSize + ((long)count * TableRecordSize);
        if (directoryEnd > fileLength)
        {
            throw new InvalidDataException(
                $"Font '{name}' is truncated: its table directory of {count} tables ends past byte {fileLength}.");
        }
        var (directory, start) = slice(HeaderSize, count * TableRecordSize);
        var tables = new Dictionary<string, (long, int)>(count);
        for (int record = start, end = start + (count * TableRecordSize); record < end; record += TableRecordSize)
        {
            string tag = Encoding.ASCII.GetString(directory, record, 4);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(record + 12));
            if (offset + length > fileLength)
            {
                throw new InvalidDataException(
                    $"Font '{name}': table '{tag}' ({length} bytes at {offset}) runs past the end ({fileLength} bytes).");
            }
            tables.TryAdd(tag, (offset, (int)length));
        }
        return tables;
    }

    private static FontTable Table(string name, Dictionary<string, (long Offset, int Length)> tables, string tag,
        Func<long, int, (byte[] Bytes, int Start)> slice)
    {
        if (!tables.TryGetValue(tag, out var place))
        {
            throw new InvalidDataException($"Font '{name}' has no '{tag}' table.");
        }
        var (bytes, start) = slice(place.Offset, place.Length);
        return new FontTable(name, tag, bytes, start, place.Length);
    }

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
