using System.IO.Enumeration;

namespace Orvik;

/// <summary>
/// The length of every file under a folder, taken from passes over the folder rather than by opening each path: a
/// pass names its files in large batches. A length costs a request per file, so several passes run at once, each
/// asking for the lengths of its share of the names. Safe to call from a worker thread.
/// </summary>
internal static class CacheListing
{
    private const int MaxPasses = 4;

    /// <summary>
    /// The length of every file under <paramref name="folder"/> by its name relative to it, as <see cref="Listed"/>
    /// writes it; empty when the folder does not exist, null when it could not be listed.
    /// </summary>
    public static Dictionary<string, long>? Sizes(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return new Dictionary<string, long>(StringComparer.Ordinal);
        }
        var passes = Math.Clamp(Environment.ProcessorCount, 1, MaxPasses);
        var shares = new List<(string Name, long Length)>[passes];
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = false };
            Parallel.For(0, passes, pass =>
            {
                // A pass owns the names that hash to it, so each file's length is asked for once.
                var files = new FileSystemEnumerable<(string Name, long Length)>(root,
                    (ref FileSystemEntry entry) => (RelativeName(root, entry.Directory, entry.FileName), entry.Length), options)
                {
                    ShouldIncludePredicate = (ref FileSystemEntry entry) =>
                        !entry.IsDirectory && (string.GetHashCode(entry.FileName) & int.MaxValue) % passes == pass,
                };
                shares[pass] = [.. files];
            });
        }
        catch (Exception error)
        {
            var reason = error is AggregateException { InnerExceptions: [var first, ..] } ? first : error;
            Log.UpdateManager.Warning("could not list {0}: {1}", folder, reason.Message);
            return null;
        }
        var sizes = new Dictionary<string, long>(shares.Sum(share => share.Count), StringComparer.Ordinal);
        foreach (var share in shares)
        {
            foreach (var (name, length) in share)
            {
                sizes[name] = length;
            }
        }
        return sizes;
    }

    /// <summary>A cache name as <see cref="Sizes"/> gives it: folders separated by '/' on every platform.</summary>
    public static string Listed(string name) => Path.DirectorySeparatorChar == '/' ? name : name.Replace(Path.DirectorySeparatorChar, '/');

    private static string RelativeName(string root, ReadOnlySpan<char> directory, ReadOnlySpan<char> fileName)
    {
        var name = directory.Length > root.Length ? string.Concat(directory[(root.Length + 1)..], "/", fileName) : fileName.ToString();
        return Listed(name);
    }
}
