using System.Security.Cryptography;
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Orvik.Tests.Update.Signing;
using Tidepool.Publish.Tree;

namespace Tidepool.Orvik.Tests.Update.EndToEnd;

/// <summary>
/// Resource files published by the publisher as one resource version for Android 1.0.0 into a content-server
/// tree, served by one or more content servers on that tree.
/// </summary>
internal sealed class PublishedContent : IAsyncDisposable
{
    private readonly List<ContentServer> _servers = [];
    private readonly Dictionary<string, byte[]> _files;
    private readonly string _treeRoot;

    private PublishedContent(string treeRoot, TreePublishResult result, Dictionary<string, byte[]> files)
    {
        _treeRoot = treeRoot;
        Result = result;
        _files = files;
    }

    public TreePublishResult Result { get; }

    /// <summary>The manifest's files in manifest order.</summary>
    public IReadOnlyList<UpdateItem> Items => Result.Items;

    public IReadOnlyList<ContentServer> Servers => _servers;

    public string[] BaseUrls => _servers.Select(server => server.BaseUrl).ToArray();

    /// <summary>The URL path of the published manifest.</summary>
    public string ManifestPath => UrlPath(Result.ManifestPath);

    /// <summary>Writes <paramref name="files"/> into "{root}/resources", publishes them into "{root}/cdn" and serves that tree.</summary>
    public static async System.Threading.Tasks.Task<PublishedContent> StartAsync(string root, IReadOnlyDictionary<string, byte[]> files, int resourceVersion, int serverCount)
    {
        var resources = Path.Combine(root, "resources");
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(resources, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var tree = Path.Combine(root, "cdn");
        var result = TreePublisher.Publish(new TreePublishOptions
        {
            ResourceFolder = resources,
            OutputFolder = tree,
            ResourceVersion = resourceVersion,
            KeyFolder = TestSigningKey.KeyFolder,
        });
        var content = new PublishedContent(tree, result, new Dictionary<string, byte[]>(files, StringComparer.Ordinal));
        try
        {
            for (var i = 0; i < serverCount; i++)
            {
                content._servers.Add(await ContentServer.StartAsync(tree));
            }
        }
        catch
        {
            await content.DisposeAsync();
            throw;
        }
        return content;
    }

    /// <summary>The URL path a file is served under, for request counts and faults.</summary>
    public string RequestPath(UpdateItem item) => UrlPath(Path.Combine(Result.VersionFolder, ContentTreeLayout.StoredFileName(item)));

    /// <summary>How often every server together was asked for the file.</summary>
    public int RequestCount(UpdateItem item) => _servers.Sum(server => server.RequestCount(RequestPath(item)));

    /// <summary>Whether the cache holds the item's file with the item's MD5 and the published bytes.</summary>
    public bool IsCached(string cacheFolder, UpdateItem item)
    {
        var path = Path.Combine(cacheFolder, item.fileName);
        if (!File.Exists(path))
        {
            return false;
        }
        var bytes = File.ReadAllBytes(path);
        return Convert.ToHexStringLower(MD5.HashData(bytes)) == item.md5 && bytes.AsSpan().SequenceEqual(_files[item.fileName]);
    }

    /// <summary>Problems that keep the cache from being the complete published set: a file missing or wrong, or any other file.</summary>
    public List<string> CacheProblems(string cacheFolder, bool withManifest = true)
    {
        var problems = Items.Where(item => !IsCached(cacheFolder, item)).Select(item => "not cached right: " + item.fileName).ToList();
        var expected = Items.Select(item => item.fileName).Append(withManifest ? "update.txt" : null).OfType<string>().ToHashSet(StringComparer.Ordinal);
        if (Directory.Exists(cacheFolder))
        {
            problems.AddRange(Directory.EnumerateFiles(cacheFolder, "*", SearchOption.AllDirectories)
                .Select(path => Path.GetRelativePath(cacheFolder, path).Replace(Path.DirectorySeparatorChar, '/'))
                .Where(name => !expected.Contains(name))
                .Select(name => "unexpected file in the cache: " + name));
        }
        return problems;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers)
        {
            await server.DisposeAsync();
        }
    }

    private string UrlPath(string file) => "/" + Path.GetRelativePath(_treeRoot, file).Replace(Path.DirectorySeparatorChar, '/');
}
