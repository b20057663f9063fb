using System.IO.Enumeration;

namespace Orvik;

/// <summary>
/// The lengths of named files under a folder, taken from passes over the folder rather than by opening each path:
/// a pass names its files in large batches, and asks for the length of only the files it is looking for. Several
/// passes run at once, each asking for its share of the names. Safe to call from a worker thread.
/// </summary>
internal static class CacheListing
{
    private const int MaxPasses = 4;
    private const int StackNameChars = 512;

    /// <summary>
    /// The length of each file of <paramref name="names"/> (relative to <paramref name="folder"/>) that is there, by its
    /// name as <see cref="Listed"/> writes it; null when the folder could not be listed.
    /// </summary>
    public static Dictionary<string, long>? Sizes(string folder, IEnumerable<string> names)
    {
        var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (var name in names)
        {
            var key = Listed(name);
            if (indexes.TryAdd(key, keys.Count))
            {
                keys.Add(key);
            }
        }
        var found = new Dictionary<string, long>(keys.Count, StringComparer.Ordinal);
        if (keys.Count == 0 || !Directory.Exists(folder))
        {
            return found;
        }
        var lookup = indexes.GetAlternateLookup<ReadOnlySpan<char>>();
        var sizes = new long?[keys.Count];
        var passes = Math.Clamp(Environment.ProcessorCount, 1, MaxPasses);
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = false };
            Parallel.For(0, passes, pass =>
            {
                // A pass owns the names whose index it is given, so each file's length is asked for once.
                var files = new FileSystemEnumerable<(int Index, long Length)>(root,
                    (ref FileSystemEntry entry) => (IndexOf(lookup, root, ref entry), entry.Length), options)
                {
                    ShouldIncludePredicate = (ref FileSystemEntry entry) =>
                        !entry.IsDirectory && IndexOf(lookup, root, ref entry) is var index and >= 0 && index % passes == pass,
                };
                foreach (var (index, length) in files)
                {
                    sizes[index] = length;
                }
            });
        }
        catch (AggregateException error)
        {
            Log.UpdateManager.Warning("could not list {0}: {1}", folder, error.InnerExceptions[0].Message);
            return null;
        }
        for (var index = 0; index < keys.Count; index++)
        {
            if (sizes[index] is { } size)
            {
                found[keys[index]] = size;
            }
        }
        return found;
    }

    // The index of the entry's name relative to the root, or -1 when it is not one of the names.
    private static int IndexOf(Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> lookup, string root, ref FileSystemEntry entry)
    {
        var directory = entry.Directory.Length > root.Length ? entry.Directory[(root.Length + 1)..] : [];
        var fileName = entry.FileName;
        var length = directory.Length + (directory.IsEmpty ? 0 : 1) + fileName.Length;
        var name = length <= StackNameChars ? stackalloc char[length] : new char[length];
        directory.CopyTo(name);
        if (!directory.IsEmpty)
        {
            name[directory.Length] = '/';
        }
        fileName.CopyTo(name[(length - fileName.Length)..]);
        if (Path.DirectorySeparatorChar != '/')
        {
            name.Replace(Path.DirectorySeparatorChar, '/');
        }
        return lookup.TryGetValue(name, out var index) ? index : -1;
    }

    /// <summary>A cache name as <see cref="Sizes"/> gives it: folders separated by '/' on every platform.</summary>
    public static string Listed(string name) => Path.DirectorySeparatorChar == '/' ? name : name.Replace(Path.DirectorySeparatorChar, '/');
}
