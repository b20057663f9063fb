using Orvik;
using Tidepool.Publish.Code;
using Tidepool.Publish.Tree;

namespace Tidepool.Bench.Update;

/// <summary>
/// Random resource files published as resource version 1 of a content-server tree for Android 1.0.0,
/// served on loopback by the development content server in a process of its own.
/// </summary>
public sealed class PublishedTree : IDisposable
{
    public const string ClientVersion = "1.0.0";
    public const int ResourceVersion = 1;

    private PublishedTree(ServerProcess server, IReadOnlyList<UpdateItem> items, IReadOnlyList<string> fileUrls, string publicKey)
    {
        Server = server;
        PublicKey = publicKey;
        Items = items;
        FileUrls = fileUrls;
    }

    public ServerProcess Server { get; }

    /// <summary>The manifest's files.</summary>
    public IReadOnlyList<UpdateItem> Items { get; }

    /// <summary>The URL of every file, in manifest order.</summary>
    public IReadOnlyList<string> FileUrls { get; }

    /// <summary>The public half of the key the tree is signed with.</summary>
    public string PublicKey { get; }

    /// <summary>Writes the files under <paramref name="folder"/>, publishes them beside and starts serving the tree.</summary>
    public static PublishedTree Create(string folder, UpdateCase update)
    {
        var resources = Path.Combine(folder, "resources");
        var tree = Path.Combine(folder, "tree");
        Directory.CreateDirectory(resources);
        var random = new Random(update.FileCount);
        var content = new byte[update.FileSize];
        for (var i = 0; i < update.FileCount; i++)
        {
            random.NextBytes(content);
            File.WriteAllBytes(Path.Combine(resources, $"file_{i:D4}.bundle"), content);
        }
        var keyFolder = Path.Combine(folder, "key");
        var published = TreePublisher.Publish(new TreePublishOptions
        {
            ResourceFolder = resources,
            OutputFolder = tree,
            ResourceVersion = ResourceVersion,
            ClientVersion = ClientVersion,
            KeyFolder = keyFolder,
        });
        var server = ServerProcess.Start(tree);
        var urls = published.Items
            .Select(item => server.Url($"Android/{ClientVersion}/{ContentTreeLayout.StoredFileName(item)}"))
            .ToList();
        using var key = SigningKey.LoadOrCreate(keyFolder);
        return new PublishedTree(server, published.Items, urls, key.PublicKey);
    }

    public void Dispose() => Server.Dispose();
}
