using System.IO.Compression;
using System.Text.Json.Nodes;
using Tidepool.Engine.Device;

namespace Tidepool.Publish.Game;

/// <summary>
/// Writes the application package: the package folder's files, its package.json carrying the client version,
/// the packaged client.config, the content folder's log.config when there is one, and a first copy of the
/// resource folder under "assets/", so a first start without a content server still has its bundles, code and
/// string tables.
/// </summary>
public static class PackageWriter
{
    public const string AssetsFolder = "assets/";
    public const string InfoFileName = "package.json";
    public const string LogConfigFileName = "log.config";

    /// <exception cref="PublishException">A folder is missing, package.json is unreadable, or the package cannot be written.</exception>
    public static void Write(string target, string packageFolder, string resourceFolder, string clientConfig, string? logConfig, string clientVersion)
    {
        if (!Directory.Exists(packageFolder))
        {
            throw new PublishException($"package folder not found: {packageFolder}");
        }
        var entries = Files(packageFolder, "")
            .Where(entry => entry.Name != InfoFileName && entry.Name != AssetsFolder + PackagedClientConfig.FileName)
            .Concat(Files(resourceFolder, AssetsFolder))
            .Append((Name: AssetsFolder + PackagedClientConfig.FileName, Path: clientConfig))
            .Concat(logConfig is not null && File.Exists(logConfig) ? [(Name: AssetsFolder + LogConfigFileName, Path: logConfig)] : [])
            .OrderBy(entry => entry.Name, StringComparer.Ordinal)
            .ToList();
        try
        {
            AtomicFile.Replace(target, temporary =>
            {
                using var archive = ZipFile.Open(temporary, ZipArchiveMode.Create);
                using (var stream = archive.CreateEntry(InfoFileName).Open())
                {
                    stream.Write(InfoText(Path.Combine(packageFolder, InfoFileName), clientVersion));
                }
                foreach (var (name, path) in entries)
                {
                    archive.CreateEntryFromFile(path, name, StoredWhole(name) ? CompressionLevel.NoCompression : CompressionLevel.Fastest);
                }
            });
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write the application package {target}: {error.Message}", error);
        }
    }

    // Pictures and sounds are compressed already; fonts are read whole at start-up, where inflating a large face
    // costs more than the package saves.
    private static bool StoredWhole(string name) =>
        Path.GetExtension(name).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg" or ".ogg" or ".mp3" or ".ttf" or ".otf";

    private static IEnumerable<(string Name, string Path)> Files(string folder, string prefix) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => (Name: prefix + Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/'), Path: path));

    private static byte[] InfoText(string path, string clientVersion)
    {
        JsonObject info;
        try
        {
            info = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? [] : [];
        }
        catch (Exception error) when (error is System.Text.Json.JsonException or InvalidOperationException)
        {
            throw new PublishException($"{path} is not a JSON object: {error.Message}", error);
        }
        info["version"] = clientVersion;
        return System.Text.Encoding.UTF8.GetBytes(info.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
