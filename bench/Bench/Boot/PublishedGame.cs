using System.Net;
using System.Net.Sockets;
using Tidepool.DevServer.Content;
using Tidepool.Publish.Game;
using Tidepool.Publish.Tree;

namespace Tidepool.Bench.Boot;

/// <summary>
/// The real game published into a temporary folder and served by the development content server on loopback;
/// a second resource version with extra files can be published over it.
/// </summary>
internal sealed class PublishedGame : IDisposable
{
    private readonly string _output;
    private readonly string _keyFolder;

    private PublishedGame(string output, string keyFolder, GamePublishResult published, ContentServer server)
    {
        _output = output;
        _keyFolder = keyFolder;
        Published = published;
        Server = server;
    }

    public GamePublishResult Published { get; }

    public ContentServer Server { get; }

    public string PackagePath => Published.PackagePath;

    /// <summary>Publishes the game under <paramref name="folder"/> for a free loopback port and starts serving its tree there.</summary>
    /// <exception cref="Publish.PublishException">The publish failed.</exception>
    public static PublishedGame Create(BootBuilds builds, string folder)
    {
        var output = Path.Combine(folder, "publish");
        var port = FreePort();
        var keyFolder = Path.Combine(folder, "key");
        var published = GamePublisher.Publish(new GamePublishOptions
        {
            ContentFolder = builds.ContentFolder,
            OutputFolder = output,
            BaseUrls = [$"http://127.0.0.1:{port}"],
            GameAssembly = builds.GameAssembly,
            KeyFolder = keyFolder,
        }, _ => { });
        // Blocking here keeps the caller on its own thread.
        var server = ContentServer.StartAsync(published.TreeFolder, new ContentServerOptions { Port = port }).GetAwaiter().GetResult();
        return new PublishedGame(output, keyFolder, published, server);
    }

    /// <summary>
    /// Adds <paramref name="fileCount"/> files of random bytes (so nothing compresses them) under "Extra/" of the
    /// published resources and publishes them as the next resource version; the package keeps the version before.
    /// </summary>
    public void PublishExtraFiles(int fileCount, int fileSize) => PublishFiles("Extra", fileCount, fileSize);

    /// <summary>
    /// Adds <paramref name="fileCount"/> files of random bytes under <paramref name="folderName"/> of the published
    /// resources and publishes all resources as the tree's next resource version.
    /// </summary>
    public TreePublishResult PublishFiles(string folderName, int fileCount, int fileSize)
    {
        var extra = Path.Combine(ResourceFolder, folderName);
        Directory.CreateDirectory(extra);
        var random = new Random(fileCount);
        var content = new byte[fileSize];
        for (var i = 0; i < fileCount; i++)
        {
            random.NextBytes(content);
            File.WriteAllBytes(Path.Combine(extra, $"{folderName.ToLowerInvariant()}_{i:D5}.bytes"), content);
        }
        var platformFolder = ContentTreeLayout.VersionFolder(Published.TreeFolder, "Android", "1.0.0");
        return TreePublisher.Publish(new TreePublishOptions
        {
            ResourceFolder = ResourceFolder,
            OutputFolder = Published.TreeFolder,
            ResourceVersion = Math.Max(Published.ResourceVersion, ContentTreeLayout.LatestResourceVersion(platformFolder)) + 1,
            KeyFolder = _keyFolder,
        });
    }

    /// <summary>The published resources the tree's manifests list, by their manifest names.</summary>
    public string ResourceFolder => GameOutputLayout.Resources(_output);

    public void Dispose() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    internal static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            return ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        finally
        {
            listener.Stop();
        }
    }
}
