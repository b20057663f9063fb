using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Publish.Tree;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Boot;

/// <summary>A content-server tree written by the publisher and served on loopback, published again as tests need.</summary>
internal sealed class BootServer : IDisposable
{
    private readonly string _root;

    private BootServer(string root)
    {
        _root = root;
        Tree = Path.Combine(root, "cdn");
        Directory.CreateDirectory(Tree);
        Server = Task.Run(() => ContentServer.StartAsync(Tree)).GetAwaiter().GetResult();
    }

    /// <summary>The folder the server serves.</summary>
    public string Tree { get; }

    public ContentServer Server { get; }

    public string BaseUrl => Server.BaseUrl;

    /// <summary>Started off the test's thread, so the player the test makes stays the current one.</summary>
    public static BootServer Start(string root) => new(root);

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
        var options = new TreePublishOptions { ResourceFolder = resources, OutputFolder = Tree, ResourceVersion = version };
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

    /// <summary>Requests for the file under its stored name in the published version folder.</summary>
    public int RequestCount(TreePublishResult published, UpdateItem item) =>
        Server.RequestCount("/" + Path.GetRelativePath(Tree, Path.Combine(published.VersionFolder, ContentTreeLayout.StoredFileName(item))).Replace(Path.DirectorySeparatorChar, '/'));

    public void Dispose() => Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
