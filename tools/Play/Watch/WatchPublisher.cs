using Tidepool.Publish;
using Tidepool.Publish.Game;
using Tidepool.Publish.Tree;

namespace Tidepool.Play.Watch;

/// <summary>
/// Publishes one change through the publisher's normal path, so the tree's versions, manifests and signatures are
/// what a full publish makes: GameLogic is built again only when its code changed, and the publisher itself
/// leaves unchanged resource files (and signatures of unchanged code) as they were, so the client fetches only
/// what the change made new.
/// </summary>
internal sealed class WatchPublisher(GamePublishOptions options, string gameFolder, Action<string> log)
{
    /// <returns>Whether the running client must restart: the tree has a new resource version, or the package changed.</returns>
    /// <exception cref="PublishException">The build or the publish failed; the message says why, and the published version is left as it was.</exception>
    public bool Publish(SourceChanges changes)
    {
        var gameAssembly = options.GameAssembly;
        if (changes.TouchesCode(gameFolder))
        {
            log($"building {options.GameProjectPath}");
            gameAssembly = GameLogicBuild.Build(options.GameProjectPath, again: true, RepositoryLayout.Configuration);
        }
        var before = LatestResourceVersion();
        try
        {
            var result = GamePublisher.Publish(options with { GameAssembly = gameAssembly }, log);
            return result.ResourceVersion != before || changes.Paths.Any(IsPackageFile);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException(error.Message, error);
        }
    }

    private int LatestResourceVersion() => ContentTreeLayout.LatestResourceVersion(
        ContentTreeLayout.VersionFolder(GameOutputLayout.Tree(Path.GetFullPath(options.OutputFolder)), options.Platform, options.ClientVersion));

    private bool IsPackageFile(string path) =>
        !Path.GetRelativePath(options.PackageFolderPath, path).StartsWith("..", StringComparison.Ordinal);
}
