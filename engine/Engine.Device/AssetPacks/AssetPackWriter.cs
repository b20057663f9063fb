namespace Tidepool.Engine.Device;

/// <summary>Collects entries and writes them as one pack file. Entries are written in ordinal order of their names.</summary>
public sealed class AssetPackWriter
{
    private readonly SortedDictionary<string, Source> _entries = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> EntryNames => _entries.Keys;

    /// <exception cref="ArgumentException">The name is not a safe relative path, is too long, or was added before.</exception>
    public void Add(string entryName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AddSource(entryName, new Source(bytes, null));
    }

    /// <summary>Adds the file at <paramref name="sourcePath"/>; it is read when the pack is written.</summary>
    /// <exception cref="ArgumentException">The name is not a safe relative path, is too long, or was added before.</exception>
    /// <exception cref="FileNotFoundException">There is no file at <paramref name="sourcePath"/>.</exception>
    public void AddFile(string entryName, string sourcePath)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        CheckName(entryName);
        var fullPath = Path.GetFullPath(sourcePath);
        if (!File.Exists(fullPath))
        {
            throw new FileNotFoundException($"Asset pack source file not found: {fullPath}", fullPath);
        }
        AddSource(entryName, new Source(null, fullPath));
    }

    /// <summary>Writes the pack to <paramref name="packPath"/>, replacing any file there only once the new one is complete.</summary>
    /// <exception cref="IOException">A source file could not be read or changed size while it was copied, or the pack could not be written.</exception>
    public void Write(string packPath)
    {
        ArgumentNullException.ThrowIfNull(packPath);
        var fullPath = Path.GetFullPath(packPath);
        AtomicFile.Replace(fullPath, temporary =>
        {
            using var output = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            var sizes = _entries.ToDictionary(pair => pair.Key, pair => pair.Value.Size(), StringComparer.Ordinal);
            WriteTable(output, sizes);
            foreach (var (name, source) in _entries)
            {
                source.CopyTo(output, sizes[name]);
            }
        });
    }

    private void AddSource(string entryName, Source source)
    {
        CheckName(entryName);
        _entries.Add(entryName, source);
    }

    private void CheckName(string entryName)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        if (!AssetPackNames.IsSafeEntryName(entryName))
        {
            throw new ArgumentException($"Asset pack entry name would leave its folder: \"{entryName}\"", nameof(entryName));
        }
        if (AssetPackFormat.StrictUtf8.GetByteCount(entryName) > ushort.MaxValue)
        {
            throw new ArgumentException($"Asset pack entry name is too long: \"{entryName[..64]}…\"", nameof(entryName));
        }
        if (_entries.ContainsKey(entryName))
        {
            throw new ArgumentException($"Asset pack entry added twice: \"{entryName}\"", nameof(entryName));
        }
    }

    private void WriteTable(Stream output, Dictionary<string, long> sizes)
    {
        var names = _entries.Keys.Select(name => (Name: name, Bytes: AssetPackFormat.StrictUtf8.GetBytes(name))).ToArray();
        long offset = AssetPackFormat.HeaderSize + names.Sum(n => AssetPackFormat.TableEntryFixedSize + (long)n.Bytes.Length);

        using var writer = new BinaryWriter(output, AssetPackFormat.StrictUtf8, leaveOpen: true);
        writer.Write(AssetPackFormat.Magic);
        writer.Write(AssetPackFormat.Version);
        writer.Write((uint)names.Length);
        foreach (var (name, bytes) in names)
        {
            writer.Write((ushort)bytes.Length);
            writer.Write(bytes);
            writer.Write(offset);
            writer.Write(sizes[name]);
            offset += sizes[name];
        }
    }

    private sealed record Source(byte[]? Bytes, string? FilePath)
    {
        public long Size() => Bytes?.LongLength ?? new FileInfo(FilePath!).Length;

        public void CopyTo(Stream output, long expectedSize)
        {
            if (Bytes is not null)
            {
                output.Write(Bytes);
                return;
            }
            using var input = new FileStream(FilePath!, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (input.Length != expectedSize)
            {
                throw new IOException($"Asset pack source file changed size while the pack was written: {FilePath}");
            }
            input.CopyTo(output);
        }
    }
}
