using System.Buffers.Binary;
using System.Text;

namespace Tidepool.Engine.Device;

/// <summary>The table of a pack file: where each entry's bytes lie. Immutable once read.</summary>
public sealed class AssetPackIndex
{
    private readonly Dictionary<string, AssetLocation> _entries;

    private AssetPackIndex(string filePath, Dictionary<string, AssetLocation> entries)
    {
        FilePath = filePath;
        _entries = entries;
        EntryNames = entries.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Full path of the pack file.</summary>
    public string FilePath { get; }

    /// <summary>Entry names in ordinal order.</summary>
    public IReadOnlyList<string> EntryNames { get; }

    /// <summary>Reads and checks the table of the pack file at <paramref name="path"/>.</summary>
    /// <exception cref="AssetPackException">The file is not a pack, or its table is damaged or names an unsafe path.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    public static AssetPackIndex Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fullPath = Path.GetFullPath(path);
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return new AssetPackIndex(fullPath, ReadTable(stream, fullPath));
    }

    /// <summary>The entry's location, or null when the pack has no such entry or the name is not a safe path.</summary>
    public AssetLocation? Locate(string entryName)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        return _entries.GetValueOrDefault(entryName);
    }

    private static Dictionary<string, AssetLocation> ReadTable(FileStream stream, string path)
    {
        var length = stream.Length;
        Span<byte> header = stackalloc byte[AssetPackFormat.HeaderSize];
        if (length < AssetPackFormat.HeaderSize || stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
        {
            throw Damaged(path, "shorter than the pack header");
        }
        if (!header[..8].SequenceEqual(AssetPackFormat.Magic))
        {
            throw Damaged(path, "not a pack file");
        }
        var version = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (version != AssetPackFormat.Version)
        {
            throw Damaged(path, $"unknown pack version {version}");
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        if (count > (length - AssetPackFormat.HeaderSize) / AssetPackFormat.SmallestTableEntry)
        {
            throw Damaged(path, $"{count} entries cannot fit in {length} bytes");
        }

        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        var entries = new Dictionary<string, AssetLocation>((int)count, StringComparer.Ordinal);
        var raw = new List<(string Name, long Offset, long Size)>((int)count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var nameLength = reader.ReadUInt16();
                var nameBytes = reader.ReadBytes(nameLength);
                if (nameBytes.Length < nameLength)
                {
                    throw Damaged(path, "the table of entries is cut short");
                }
                var name = DecodeName(nameBytes, path);
                raw.Add((name, reader.ReadInt64(), reader.ReadInt64()));
            }
        }
        catch (EndOfStreamException)
        {
            throw Damaged(path, "the table of entries is cut short");
        }

        // Entries follow the table back to back, so every offset is known before it is read.
        var expectedOffset = stream.Position;
        foreach (var (name, offset, size) in raw)
        {
            if (offset != expectedOffset || size < 0 || size > length - offset)
            {
                throw Damaged(path, $"entry \"{name}\" at {offset} with {size} bytes does not lie where the table says");
            }
            if (!entries.TryAdd(name, new AssetLocation(path, offset, size)))
            {
                throw Damaged(path, $"entry \"{name}\" appears twice");
            }
            expectedOffset = offset + size;
        }
        if (expectedOffset != length)
        {
            throw Damaged(path, $"the entries end at {expectedOffset} but the file holds {length} bytes");
        }
        return entries;
    }

    private static string DecodeName(byte[] bytes, string path)
    {
        string name;
        try
        {
            name = AssetPackFormat.StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Damaged(path, "an entry name is not UTF-8");
        }
        return AssetPackNames.IsSafeEntryName(name)
            ? name
            : throw Damaged(path, $"entry name \"{name}\" would leave its folder");
    }

    private static AssetPackException Damaged(string path, string reason) => new($"Asset pack is damaged: {path}: {reason}");
}
