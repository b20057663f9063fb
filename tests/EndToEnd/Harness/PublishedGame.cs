using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Publish.Code;
using Tidepool.Publish.Game;
using Tidepool.Publish.Tree;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.EndToEnd.Harness;

/// <summary>
/// The real game published by the publisher's game command into a temporary folder, with a test signing key,
/// for the content server it serves the tree on (any free loopback port). Published again as tests need.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private int _copies;

    public PublishedGame()
        : this(baseUrl: null)
    {
    }

    /// <param name="baseUrl">The content server the package names; none starts a content server on the tree.</param>
    /// <param name="gameServerUrl">The game server the server list names; none names the launcher's default.</param>
    internal PublishedGame(string? baseUrl, string? gameServerUrl = null)
    {
        Folder = Directory.CreateTempSubdirectory("tidepool-e2e-").FullName;
        Output = Path.Combine(Folder, "build");
        Directory.CreateDirectory(GameOutputLayout.Tree(Output));
        if (baseUrl is null)
        {
            Server = Task.Run(() => ContentServer.StartAsync(Tree)).GetAwaiter().GetResult();
        }
        var result = GamePublisher.Publish(new GamePublishOptions
        {
            ContentFolder = Repository.ContentFolder,
            OutputFolder = Output,
            BaseUrls = [baseUrl ?? Server!.BaseUrl],
            GameAssembly = Repository.GameAssembly,
            KeyFolder = KeyFolder,
            GameServerUrl = gameServerUrl ?? SampleServerList.DefaultGameServerUrl,
        }, _ => { });
        PackagePath = result.PackagePath;
        ResourceVersion = result.ResourceVersion;
        Items = [.. Manifest(ResourceVersion).Items];
    }

    public string Folder { get; }

    public string Output { get; }

    public string Tree => GameOutputLayout.Tree(Output);

    public string KeyFolder => Path.Combine(Folder, "key");

    /// <summary>The content server on the tree; none when the package names another server.</summary>
    public ContentServer? Server { get; }

    public string PackagePath { get; }

    /// <summary>The tree's latest resource version.</summary>
    public int ResourceVersion { get; private set; }

    /// <summary>The files of the latest resource version.</summary>
    public List<UpdateItem> Items { get; private set; }

    public string VersionFolder => ContentTreeLayout.VersionFolder(Tree, "Android", "1.0.0");

    /// <summary>The server list as the boot's log line shows it.</summary>
    public string ServerListLine => File.ReadAllText(Path.Combine(Tree, "serverlist.txt")).Replace("\n", "\\n", StringComparison.Ordinal);

    /// <summary>A new, empty data folder for a first run.</summary>
    public string NewDataFolder() => Directory.CreateDirectory(Path.Combine(Folder, "data-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    /// <summary>
    /// Publishes the next resource version from a copy of the published resources that <paramref name="change"/>
    /// edits (given the copy's folder and the signing key); <paramref name="adjust"/> sets what the version file announces.
    /// </summary>
    public TreePublishResult PublishNext(Action<string, SigningKey>? change = null, Func<TreePublishOptions, TreePublishOptions>? adjust = null)
    {
        var resources = Path.Combine(Folder, "resources-" + ++_copies);
        ResourceFolderBuilder.CopyFolder(GameOutputLayout.Resources(Output), resources);
        using (var key = SigningKey.LoadOrCreate(KeyFolder))
        {
            change?.Invoke(resources, key);
        }
        var options = new TreePublishOptions { ResourceFolder = resources, OutputFolder = Tree, ResourceVersion = ResourceVersion + 1, KeyFolder = KeyFolder };
        var published = TreePublisher.Publish(adjust?.Invoke(options) ?? options);
        ResourceVersion++;
        Items = [.. published.Items];
        return published;
    }

    /// <summary>
    /// Replaces a file of the published version, its manifest line and the manifest's signature, as only the key's
    /// holder could: the client meets the file past every check but its own.
    /// </summary>
    public void ReplaceInTree(TreePublishResult published, string fileName, Func<byte[], byte[]> replace)
    {
        var manifest = new UpdateManifest();
        manifest.Parse(File.ReadAllText(published.ManifestPath));
        var old = manifest.Items.Single(item => item.fileName == fileName);
        var bytes = replace(File.ReadAllBytes(Path.Combine(published.VersionFolder, ContentTreeLayout.StoredFileName(old))));
        var item = new UpdateItem(fileName, bytes.Length, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
        manifest.UpdateData([.. manifest.Items.Where(entry => entry.fileName != fileName), item]);
        File.WriteAllBytes(Path.Combine(published.VersionFolder, ContentTreeLayout.StoredFileName(item)), bytes);
        File.WriteAllText(published.ManifestPath, manifest.ToString());
        using var key = SigningKey.LoadOrCreate(KeyFolder);
        DetachedSignature.Write(published.ManifestPath, key);
        Items = [.. manifest.Items];
    }

    /// <summary>Requests the content server received for the file as the latest version stores it.</summary>
    public int FetchCount(UpdateItem item) =>
        Server!.RequestCount("/" + Path.GetRelativePath(Tree, Path.Combine(VersionFolder, ContentTreeLayout.StoredFileName(item))).Replace(Path.DirectorySeparatorChar, '/'));

    public void Dispose()
    {
        if (Server is not null)
        {
            Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
        Directory.Delete(Folder, recursive: true);
    }

    private UpdateManifest Manifest(int version)
    {
        var manifest = new UpdateManifest();
        manifest.Parse(File.ReadAllText(Path.Combine(VersionFolder, ContentTreeLayout.ManifestFileName(version))));
        return manifest;
    }
}
