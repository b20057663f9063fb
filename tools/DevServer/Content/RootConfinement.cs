namespace Tidepool.DevServer.Content;

/// <summary>
/// Refuses (404) a request whose file lies outside the served folder once symbolic links are followed, so a link
/// inside the tree cannot hand out files from elsewhere on the machine.
/// </summary>
internal sealed class RootConfinement
{
    private const int MaxLinks = 40;

    private readonly string _root;
    private readonly string _realRoot;

    public RootConfinement(string root)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _realRoot = RealPath(_root, 0) ?? _root;
    }

    public Task HandleAsync(HttpContext context, Func<Task> next)
    {
        if (Allows(context.Request.Path.Value ?? "/"))
        {
            return next();
        }
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    /// <summary>True for a request path whose file, links followed, stays under the root (or does not exist).</summary>
    public bool Allows(string requestPath)
    {
        var full = Path.GetFullPath(Path.Combine(_root, requestPath.TrimStart('/', '\\')));
        if (!IsWithin(full, _root))
        {
            return false;
        }
        var real = RealPath(full, 0);
        return real is null || IsWithin(real, _realRoot);
    }

    // The path with every symbolic link along it followed; null when a part of it does not exist or links loop.
    private static string? RealPath(string path, int links)
    {
        var root = Path.GetPathRoot(path)!;
        var current = root;
        var parts = path[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists)
            {
                return null;
            }
            if (info.LinkTarget is { } target)
            {
                if (links >= MaxLinks)
                {
                    return null;
                }
                var resolved = RealPath(Path.GetFullPath(target, Path.GetDirectoryName(current)!), links + 1);
                if (resolved is null)
                {
                    return null;
                }
                current = resolved;
            }
        }
        return current;
    }

    private static bool IsWithin(string path, string folder) =>
        path == folder || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
