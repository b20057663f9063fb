using Tidepool.Tools.Tests.Bundles;

namespace Tidepool.Tools.Tests.Play.Watch;

/// <summary>
/// A repository a test may edit: a copy of game/ (with GameLogic's build) beside links to the real one's engine,
/// sources and tools and their builds.
/// </summary>
internal sealed class MirrorRepository : IDisposable
{
    private static readonly string[] s_linkedFolders = ["engine", "src", "tools"];
    private static readonly string[] s_copiedFiles = ["Tidepool.slnx", "Directory.Build.props", "Directory.Packages.props", ".editorconfig"];

    private readonly TempFolder _folder = new();

    public MirrorRepository()
    {
        foreach (var name in s_linkedFolders)
        {
            Directory.CreateSymbolicLink(_folder.Combine(name), Path.Combine(GameContent.Root, name));
        }
        foreach (var name in s_copiedFiles)
        {
            File.Copy(Path.Combine(GameContent.Root, name), _folder.Combine(name));
        }
        var game = Path.Combine(GameContent.Root, "game");
        foreach (var file in Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories))
        {
            var target = _folder.Combine(Path.Combine("game", Path.GetRelativePath(game, file)));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root => _folder.Path;

    public string Combine(string relativePath) => _folder.Combine(relativePath);

    public void Dispose()
    {
        // The links go first, so that deleting the copy can never reach into the real repository.
        foreach (var name in s_linkedFolders)
        {
            Directory.Delete(_folder.Combine(name));
        }
        _folder.Dispose();
    }
}
