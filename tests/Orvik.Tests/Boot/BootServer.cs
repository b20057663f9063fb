using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Orvik.Tests.Hotload;
using Tidepool.Publish.Tree;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>A content-server tree written by the publisher and served on loopback, published again as tests need.</summary>
internal sealed class BootServer : IDisposable
{
    private readonly string _root;

    private readonly string _keyFolder;

    private BootServer(string root, string keyFolder)
    {
        _root = root;
        _keyFolder = keyFolder;
        Tree = Path.Combine(root, "cdn");
        Directory.CreateDirectory(Tree);
        Server = Task.Run(() => ContentServer.StartAsync(Tree)).GetAwaiter().GetResult();
    }

    /// <summary>The folder the server serves.</summary>
    public string Tree { get; }

    public ContentServer Server { get; }

    public string BaseUrl => Server.BaseUrl;

    /// <summary>Started off the test's thread, so the player the test makes stays the current one; publishes sign with the key in <paramref name="keyFolder"/>.</summary>
    public static BootServer Start(string root, string keyFolder) => new(root, keyFolder);

    /// <summary>Publishes <paramref name="files"/> as resource version <paramref name="version"/> for Android 1.0.0.</summary>
    public TreePublishResult Publish(int version, IReadOnlyDictionary<string, byte[]> files, Func<TreePublishOptions, TreePublishOptions>? adjust = null)
    {
        var resources = Path.Combine(_root, "resources-" + version);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(resources, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var options = new TreePublishOptions { ResourceFolder = resources, OutputFolder = Tree, ResourceVersion = version, KeyFolder = _keyFolder };
        return TreePublisher.Publish(adjust?.Invoke(options) ?? options);
    }

    /// <summary>Puts a file into the tree beside what the publisher wrote; returns its URL.</summary>
    public string Place(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Tree, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return Server.Url(relativePath);
    }

    /// <summary>Puts a file into the tree with its signature by <paramref name="signing"/>, as the publisher signs the files it writes.</summary>
    public void PlaceSigned(string relativePath, byte[] bytes, HotloadContent signing)
    {
        Place(relativePath, bytes);
        Place(relativePath + ".sig", signing.Sign(bytes));
    }

    /// <summary>
    /// Replaces one file of a published version in the tree, with its manifest line and the manifest's signature, as
    /// only a holder of the key could: the client then meets the file past every check but its own.
    /// </summary>
    public void Replace(TreePublishResult published, string fileName, byte[] bytes, HotloadContent signing)
    {
        var manifest = new UpdateManifest();
        manifest.Parse(File.ReadAllText(published.ManifestPath));
        var item = new UpdateItem(fileName, bytes.Length, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
        manifest.UpdateData([.. manifest.Items.Where(entry => entry.fileName != fileName), item]);
        var path = Path.Combine(published.VersionFolder, ContentTreeLayout.StoredFileName(item));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        File.WriteAllText(published.ManifestPath, manifest.ToString());
        File.WriteAllBytes(published.ManifestPath + ".sig", signing.Sign(File.ReadAllBytes(published.ManifestPath)));
    }

    /// <summary>The bytes of a published file as the tree stores them.</summary>
    public byte[] Stored(TreePublishResult published, string fileName) =>
        File.ReadAllBytes(Path.Combine(published.VersionFolder, ContentTreeLayout.StoredFileName(published.Items.Single(item => item.fileName == fileName))));

    /// <summary>Requests for the file under its stored name in the published version folder.</summary>
    public int RequestCount(TreePublishResult published, UpdateItem item) =>
        Server.RequestCount("/" + Path.GetRelativePath(Tree, Path.Combine(published.VersionFolder, ContentTreeLayout.StoredFileName(item))).Replace(Path.DirectorySeparatorChar, '/'));

    public void Dispose() => Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
