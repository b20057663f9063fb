namespace Tidepool.Bench.Watch;

/// <summary>
/// A repository the benchmark may edit: a copy of game/ (code, its build and content) beside links to the real
/// one's engine, sources and tools and their builds, so the edits never touch the checkout.
/// </summary>
internal sealed class MirrorRepository : IDisposable
{
    private static readonly string[] s_linkedFolders = ["engine", "src", "tools"];
    private static readonly string[] s_copiedFiles = ["Tidepool.slnx", "Directory.Build.props", "Directory.Packages.props", ".editorconfig"];

    public MirrorRepository(string realRoot)
    {
        Root = Path.Combine(Path.GetTempPath(), "tidepool-bench-watch", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var name in s_linkedFolders)
        {
            Directory.CreateSymbolicLink(Path.Combine(Root, name), Path.Combine(realRoot, name));
        }
        foreach (var name in s_copiedFiles)
        {
            File.Copy(Path.Combine(realRoot, name), Path.Combine(Root, name));
        }
        var game = Path.Combine(realRoot, "game");
        foreach (var file in Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, "game", Path.GetRelativePath(game, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string Combine(string relativePath) => Path.Combine(Root, relativePath);

    /// <summary>Replaces <paramref name="from"/> with <paramref name="to"/> in a file of the copy, as an editor's save does.</summary>
    public void Edit(string relativePath, string from, string to)
    {
        var path = Combine(relativePath);
        var text = File.ReadAllText(path);
        if (!text.Contains(from, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"{relativePath} no longer holds \"{from}\"");
        }
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The links go first, so that deleting the copy can never reach into the real repository.
        foreach (var name in s_linkedFolders)
        {
            Directory.Delete(Path.Combine(Root, name));
        }
        Directory.Delete(Root, recursive: true);
    }
}
