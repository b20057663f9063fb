using Tidepool.Engine.Device;
using Tidepool.Publish.Bundles;
using Tidepool.Publish.Code;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Game;

/// <summary>
/// Turns the game's sources into everything a run needs: the resource folder (bundles, code images, string
/// tables), the content-server tree with a new resource version when those files changed, the application
/// package with the asset packs beside it, and last the stamp of the inputs.
/// </summary>
public static class GamePublisher
{
    /// <param name="log">Receives one line per step.</param>
    /// <exception cref="PublishException">Any step cannot be done; the message says which and why.</exception>
    public static GamePublishResult Publish(GamePublishOptions options, Action<string> log, IProgress<PublishProgress>? progress = null)
    {
        var output = Path.GetFullPath(options.OutputFolder);
        var content = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(content))
        {
            throw new PublishException($"content folder not found: {content}");
        }
        if (!Uri.TryCreate(options.GameServerUrl, UriKind.Absolute, out var gameServer) || gameServer.Scheme is not ("ws" or "wss"))
        {
            throw new PublishException($"the game server must be a ws:// or wss:// URL, not \"{options.GameServerUrl}\"");
        }
        // A publish that stops half-way must not leave the stamp of the last complete one behind.
        PublishStamp.Remove(options);
        var gameAssembly = options.GameAssembly;
        if (gameAssembly is null)
        {
            log($"building {options.GameProjectPath}");
            gameAssembly = GameLogicBuild.Build(options.GameProjectPath);
        }

        log($"building bundles and code images for {options.Platform}");
        var code = ResourceFolderBuilder.Build(options, gameAssembly, progress);

        // The packaged client.config comes before the tree, so a bad base URL stops the publish before the tree changes.
        var clientConfig = Path.Combine(GameOutputLayout.BundleWork(output), PackagedClientConfig.FileName);
        PackagedClientConfig.Write(Path.Combine(content, PackagedClientConfig.FileName), clientConfig, options.BaseUrls, options.ErrorReportUrl, code.PublicKey);

        var (resourceVersion, published) = TreeUpdate.Publish(options, progress);
        log(published
            ? $"published resource version {resourceVersion} into {GameOutputLayout.Tree(output)}"
            : $"resources unchanged: the tree stays at resource version {resourceVersion}");
        var serverList = Path.Combine(GameOutputLayout.Tree(output), ContentTreeLayout.ServerListFileName);
        var serverListText = SampleServerList.For(gameServer.AbsoluteUri);
        if (!File.Exists(serverList) || File.ReadAllText(serverList) != serverListText)
        {
            AtomicFile.WriteAllText(serverList, serverListText);
            log($"the server list names the game server {gameServer.AbsoluteUri}");
        }
        using (var key = SigningKey.LoadOrCreate(options.KeyFolder))
        {
            DetachedSignature.Write(serverList, key);
        }

        var packagePath = GameOutputLayout.Package(output);
        var logConfig = Path.Combine(options.ContentFolder, PackageWriter.LogConfigFileName);
        PackageWriter.Write(packagePath, options.PackageFolderPath, GameOutputLayout.Resources(output), clientConfig, logConfig, options.ClientVersion);
        PackFilesBesidePackage.Place(Path.Combine(GameOutputLayout.BundleWork(output), BundleBuilder.PacksFolderName), output);
        log($"wrote {packagePath} for {string.Join(", ", options.BaseUrls)}, with its asset packs beside it");

        PublishStamp.Write(options, gameAssembly);
        return new GamePublishResult(packagePath, GameOutputLayout.Tree(output), resourceVersion);
    }
}
