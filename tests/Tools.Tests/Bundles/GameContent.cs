using Tidepool.Publish.Game;

namespace Tidepool.Tools.Tests.Bundles;

/// <summary>The repository's game/content folder, and a copy of it (with the fonts it refers to) that a test may change.</summary>
internal static class GameContent
{
    public static string Root { get; } = FindRoot();

    public static string Layout => Path.Combine(Root, "game", "content", "bundles.json");

    /// <summary>Copies game/content and game/package/assets/Fonts under <paramref name="folder"/>; returns the copied layout's path.</summary>
    public static string CopyTo(TempFolder folder)
    {
        ResourceFolderBuilder.CopyFolder(Path.Combine(Root, "game", "content"), folder.Combine("game/content"));
        ResourceFolderBuilder.CopyFolder(Path.Combine(Root, "game", "package", "assets", "Fonts"), folder.Combine("game/package/assets/Fonts"));
        return folder.Combine("game/content/bundles.json");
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
