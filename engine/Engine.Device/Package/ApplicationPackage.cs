using System.Text.Json;

namespace Tidepool.Engine.Device;

/// <summary>The application package: a ZIP file whose assets/ folder holds the streaming assets.
/// Safe to read from several threads at once.</summary>
public sealed class ApplicationPackage : IDisposable
{
    private const string AssetsPrefix = "assets/";
    private const string InfoEntryName = "package.json";

    private readonly PackageArchive _archive;

    private ApplicationPackage(string filePath, PackageArchive archive)
    {
        FilePath = filePath;
        _archive = archive;
        AssetNames = archive.Entries.Keys
            .Where(name => name.StartsWith(AssetsPrefix, StringComparison.Ordinal))
            .Select(name => name[AssetsPrefix.Length..])
            .Where(IsSafe)
            .Order(StringComparer.Ordinal)
            .ToArray();
        Info = ReadInfo();
    }

    /// <summary>Full path of the package file.</summary>
    public string FilePath { get; }

    /// <summary>Asset paths relative to assets/, with forward slashes, in ordinal order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public PackageInfo Info { get; }

    /// <exception cref="PackageException">The file is missing, unreadable, not a ZIP file, or has a broken package.json.</exception>
    public static ApplicationPackage Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fullPath = Path.GetFullPath(path);
        if (!File.Exists(fullPath))
        {
            throw new PackageException($"Application package not found: {fullPath}");
        }
        PackageArchive? archive = null;
        try
        {
            archive = PackageArchive.Open(fullPath);
            return new ApplicationPackage(fullPath, archive);
        }
        catch (InvalidDataException e)
        {
            archive?.Dispose();
            throw new PackageException($"Application package is not a valid ZIP file: {fullPath}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            archive?.Dispose();
            throw new PackageException($"Application package could not be read: {fullPath}: {e.Message}", e);
        }
        catch
        {
            archive?.Dispose();
            throw;
        }
    }

    /// <param name="assetPath">Path relative to assets/, with forward slashes.</param>
    public bool HasAsset(string assetPath) => IsSafe(assetPath) && _archive.Entries.ContainsKey(AssetsPrefix + assetPath);

    /// <exception cref="FileNotFoundException">The package has no such asset, or the path is not a plain relative path.</exception>
    public byte[] ReadAsset(string assetPath) =>
        TryReadAsset(assetPath, out var bytes)
            ? bytes
            : throw new FileNotFoundException($"Asset not found in the application package: {assetPath}", assetPath);

    public bool TryReadAsset(string assetPath, out byte[] bytes)
    {
        if (!IsSafe(assetPath))
        {
            bytes = [];
            return false;
        }
        return TryReadEntry(AssetsPrefix + assetPath, out bytes);
    }

    /// <summary>The size of an asset stored uncompressed, whose parts <see cref="ReadAssetRange"/> reads; null when it is missing or compressed.</summary>
    public long? StoredAssetSize(string assetPath) =>
        IsSafe(assetPath) && _archive.Entries.TryGetValue(AssetsPrefix + assetPath, out var entry) && PackageArchive.IsStored(entry) ? entry.Size : null;

    /// <summary><paramref name="count"/> bytes of a stored asset (see <see cref="StoredAssetSize"/>) from <paramref name="offset"/>.</summary>
    /// <exception cref="FileNotFoundException">The package has no such asset.</exception>
    /// <exception cref="PackageException">The asset is compressed or damaged, or the range lies outside it.</exception>
    public byte[] ReadAssetRange(string assetPath, long offset, int count)
    {
        if (!IsSafe(assetPath) || !_archive.Entries.TryGetValue(AssetsPrefix + assetPath, out var entry))
        {
            throw new FileNotFoundException($"Asset not found in the application package: {assetPath}", assetPath);
        }
        try
        {
            return _archive.ReadRange(entry, offset, count);
        }
        catch (InvalidDataException e)
        {
            throw new PackageException($"Application package entry cannot be read in parts: {entry.Name} in {FilePath}: {e.Message}", e);
        }
    }

    /// <summary>Reads any entry by its full name inside the package, such as "assets/client.config".</summary>
    /// <exception cref="PackageException">The entry exists but its data is damaged.</exception>
    public bool TryReadEntry(string entryName, out byte[] bytes)
    {
        if (!IsSafe(entryName) || !_archive.Entries.TryGetValue(entryName, out var entry))
        {
            bytes = [];
            return false;
        }
        bytes = Read(entry);
        return true;
    }

    public void Dispose() => _archive.Dispose();

    private byte[] Read(PackageArchive.Entry entry)
    {
        try
        {
            return _archive.Read(entry);
        }
        catch (InvalidDataException e)
        {
            throw new PackageException($"Application package entry is damaged: {entry.Name} in {FilePath}: {e.Message}", e);
        }
    }

    private PackageInfo ReadInfo()
    {
        if (!_archive.Entries.TryGetValue(InfoEntryName, out var entry))
        {
            return PackageInfo.Default;
        }
        try
        {
            using var document = JsonDocument.Parse(Read(entry));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            var defaults = PackageInfo.Default;
            return new PackageInfo(
                StringOrDefault(root, "productName", defaults.ProductName),
                StringOrDefault(root, "version", defaults.Version),
                StringOrDefault(root, "identifier", defaults.Identifier));
        }
        catch (JsonException e)
        {
            throw new PackageException($"Application package has an unreadable {InfoEntryName}: {FilePath}: {e.Message}", e);
        }
    }

    private static string StringOrDefault(JsonElement root, string property, string fallback)
    {
        if (!root.TryGetProperty(property, out var value))
        {
            return fallback;
        }
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new JsonException($"\"{property}\" is not a string");
    }

    // Only plain relative paths are looked up, so no request can reach outside the folder it names.
    private static bool IsSafe(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path[0] == '/' || path.Contains('\\'))
        {
            return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }
        return true;
    }
}
