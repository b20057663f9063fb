using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Orvik.Tests.Update.Signing;

namespace Tidepool.Orvik.Tests.Update.Manager;

/// <summary>
/// A content-server tree for client version 1.0.0 on Android, served by one or more content servers:
/// resource files under their names with "_" and the MD5 tag, and manifests "update_{N}.txt".
/// </summary>
internal sealed class ContentTree : IAsyncDisposable
{
    private readonly List<ContentServer> _servers = [];

    private ContentTree(string root)
    {
        Root = root;
        Folder = Path.Combine(root, "Android", "1.0.0");
        Directory.CreateDirectory(Folder);
    }

    public string Root { get; }

    /// <summary>Where the files of this platform and client version lie.</summary>
    public string Folder { get; }

    public IReadOnlyList<ContentServer> Servers => _servers;

    public string[] BaseUrls => _servers.Select(server => server.BaseUrl).ToArray();

    public static async System.Threading.Tasks.Task<ContentTree> StartAsync(string root, int serverCount = 1)
    {
        var tree = new ContentTree(root);
        for (var i = 0; i < serverCount; i++)
        {
            tree._servers.Add(await ContentServer.StartAsync(root));
        }
        return tree;
    }

    /// <summary>Places a file in the tree and returns its manifest item.</summary>
    public UpdateItem AddFile(string fileName, byte[] content)
    {
        var item = new UpdateItem(fileName, content.Length, Convert.ToHexStringLower(MD5.HashData(content)));
        var path = Path.Combine(Folder, ServedName(item));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return item;
    }

    public UpdateItem AddFile(string fileName, string content) => AddFile(fileName, Encoding.UTF8.GetBytes(content));

    /// <summary>Writes the manifest of <paramref name="version"/>; extra lines go after the version and required lines.</summary>
    public void WriteManifest(int version, IEnumerable<UpdateItem> items, bool required = true, params string[] extraLines)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"flag;version;{version}\n");
        text.Append(CultureInfo.InvariantCulture, $"flag;required;{required}\n");
        foreach (var line in extraLines)
        {
            text.Append(line).Append('\n');
        }
        foreach (var item in items)
        {
            text.Append(CultureInfo.InvariantCulture, $"{item.fileName};{item.size};{item.md5}\n");
        }
        TestSigningKey.WriteSigned(Path.Combine(Folder, $"update_{version}.txt"), text.ToString());
    }

    /// <summary>The URL path a file is requested under, for request counts and faults.</summary>
    public static string RequestPath(UpdateItem item) => "/Android/1.0.0/" + ServedName(item);

    public static string ManifestPath(int version) => $"/Android/1.0.0/update_{version}.txt";

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers)
        {
            await server.DisposeAsync();
        }
    }

    // The name with "_" and the first seven MD5 digits before its last '.', or appended when it has none.
    private static string ServedName(UpdateItem item)
    {
        var tag = item.md5[..7];
        var dot = item.fileName.LastIndexOf('.');
        return dot < 0 ? $"{item.fileName}_{tag}" : $"{item.fileName[..dot]}_{tag}{item.fileName[dot..]}";
    }
}
