namespace Tidepool.Tools.Tests.Bundles;

/// <summary>The repository's game/content folder, and a copy of it (with the fonts it refers to) that a test may change.</summary>
internal static class GameContent
{
    public static string Root { get; } = FindRoot();

    public static string Layout => Path.Combine(Root, "game", "content", "bundles.json");

    /// <summary>Copies game/content and game/package/assets/Fonts under <paramref name="folder"/>; returns the copied layout's path.</summary>
    public static string CopyTo(TempFolder folder)
    {
        Copy(Path.Combine(Root, "game", "content"), folder.Combine("game/content"));
        Copy(Path.Combine(Root, "game", "package", "assets", "Fonts"), folder.Combine("game/package/assets/Fonts"));
        return folder.Combine("game/content/bundles.json");
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidepool.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("the repository root (Tidepool.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
