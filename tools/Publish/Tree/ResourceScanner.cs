using Orvik;

namespace Tidepool.Publish.Tree;

/// <summary>Lists the files of a resource folder with their manifest names, sizes and MD5 digests.</summary>
public static class ResourceScanner
{
    // The manifest separates fields with ';' and trims them; the client puts the name into a URL unescaped
    // and refuses cache paths with ':'; '\' would be a separator on one system and a name on another.
    private static readonly char[] s_forbidden = [';', '?', '#', '%', ':', '\\'];

    /// <summary>Every file under <paramref name="folder"/>, named by its '/'-separated path relative to it, in ordinal order.</summary>
    /// <exception cref="PublishException">A name the manifest or a URL cannot carry, or a file too large for the manifest.</exception>
    public static List<ResourceFile> Scan(string folder, IProgress<PublishProgress>? progress = null)
    {
        var paths = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => (Path: path, Name: Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/')))
            .OrderBy(file => file.Name, StringComparer.Ordinal)
            .ToList();
        var files = new List<ResourceFile>(paths.Count);
        foreach (var (path, name) in paths)
        {
            CheckName(name);
            var size = new FileInfo(path).Length;
            if (size > int.MaxValue)
            {
                throw new PublishException($"resource file too large for the manifest (over 2 GiB): {name}");
            }
            string md5;
            using (var stream = File.OpenRead(path))
            {
                md5 = CryptoUtils.MD5Encrypt(stream);
            }
            files.Add(new ResourceFile(path, new UpdateItem(name, (int)size, md5)));
            progress?.Report(new PublishProgress("hashing", files.Count, paths.Count, name));
        }
        return files;
    }

    private static void CheckName(string name)
    {
        if (name.IndexOfAny(s_forbidden) >= 0 || name.Any(char.IsControl))
        {
            throw new PublishException($"resource file name cannot be published (';', '?', '#', '%', ':', '\\' or control characters): {name}");
        }
        if (name != name.Trim())
        {
            throw new PublishException($"resource file name cannot start or end with blanks: '{name}'");
        }
        if (name.Equals("flag", StringComparison.OrdinalIgnoreCase) || name.Equals("remap", StringComparison.OrdinalIgnoreCase))
        {
            throw new PublishException($"resource file name is reserved by the manifest: {name}");
        }
    }
}
