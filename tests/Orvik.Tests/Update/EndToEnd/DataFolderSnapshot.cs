using Tidepool.Engine.Device;

namespace Tidepool.Orvik.Tests.Update.EndToEnd;

/// <summary>The files and folders of a device's data folder at one moment, to tell what an update wrote where.</summary>
internal sealed class DataFolderSnapshot
{
    private readonly string _root;
    private readonly Dictionary<string, (long Length, DateTime Written)> _files;
    private readonly HashSet<string> _folders;

    private DataFolderSnapshot(string root)
    {
        _root = Path.GetFullPath(root);
        _files = Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories)
            .ToDictionary(path => path, path => (new FileInfo(path).Length, File.GetLastWriteTimeUtc(path)), StringComparer.Ordinal);
        _folders = Directory.EnumerateDirectories(_root, "*", SearchOption.AllDirectories).ToHashSet(StringComparer.Ordinal);
    }

    public static DataFolderSnapshot Take(string root) => new(root);

    /// <summary>
    /// Files and folders that are new or changed since this snapshot and lie outside <paramref name="cacheFolder"/>,
    /// leaving out the folders that lead to it, the stored preferences file and the framework's log folder.
    /// </summary>
    public List<string> WrittenOutside(string cacheFolder, string persistentData)
    {
        var cache = Path.GetFullPath(cacheFolder);
        var preferences = Path.GetFullPath(Path.Combine(persistentData, StoredPreferences.DefaultFileName));
        var logs = Path.GetFullPath(Path.Combine(persistentData, "Logs"));
        var now = new DataFolderSnapshot(_root);
        var written = now._files
            .Where(file => !_files.TryGetValue(file.Key, out var before) || before != file.Value)
            .Select(file => file.Key)
            .Concat(now._folders.Where(folder => !_folders.Contains(folder) && !IsWithin(cache, folder)));
        return written
            .Where(path => !IsWithin(path, cache) && path != preferences && !path.StartsWith(preferences + ".", StringComparison.Ordinal) && !IsWithin(path, logs))
            .Select(path => Path.GetRelativePath(_root, path))
            .ToList();
    }

    // True when path is folder itself or lies under it.
    private static bool IsWithin(string path, string folder) =>
        path == folder || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
