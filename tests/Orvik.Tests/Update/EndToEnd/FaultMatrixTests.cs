using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine.Web;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Update.EndToEnd;

/// <summary>
/// Every fault the content server can show, on one of three servers and then on all three, against a tree the
/// publisher wrote and an update manager in a headless player.
/// </summary>
public sealed class FaultMatrixTests
{
    private const int Version = 4;

    // Longer than the delay of a slow server, which is still waited for; a server that stalls is given up after it.
    private const float StallTimeout = 0.5f;

    /// <summary>Where on a server the fault is set.</summary>
    public enum FaultScope
    {
        /// <summary>Every path: the manifest fetch meets it first.</summary>
        WholeServer,

        /// <summary>Only the resource files: the manifest arrives, the files meet the fault.</summary>
        ResourceFiles,
    }

    // Varied sizes: one large enough to be hashed and written on a worker thread, an empty one,
    // names without '.', with several '.' and in sub-folders.
    private static readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal)
    {
        ["a.b.c"] = UpdateTestDevice.RandomBytes(200, 1),
        ["config"] = UpdateTestDevice.RandomBytes(100, 2),
        ["empty.txt"] = [],
        ["readme.txt"] = UpdateTestDevice.RandomBytes(1000, 3),
        ["sounds/deep/voice.pack"] = UpdateTestDevice.RandomBytes(70_000, 4),
        ["ui/atlas.bundle"] = UpdateTestDevice.RandomBytes(300_000, 5),
    };

    public static TheoryData<ContentFault, FaultScope> Cases()
    {
        var cases = new TheoryData<ContentFault, FaultScope>();
        foreach (var fault in Enum.GetValues<ContentFault>().Where(fault => fault != ContentFault.None))
        {
            cases.Add(fault, FaultScope.WholeServer);
            cases.Add(fault, FaultScope.ResourceFiles);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_fault_on_one_of_three_servers_is_failed_over_and_the_update_completes(ContentFault fault, FaultScope scope)
    {
        using var device = new UpdateTestDevice();
        await using var content = await PublishedContent.StartAsync(device.Root, Files, Version, serverCount: 3);
        var faulty = content.Servers[0];
        SetFault(content, faulty, fault, scope);
        var before = DataFolderSnapshot.Take(device.Player.Folders.Root);
        var manager = device.AddUpdateManager(content.BaseUrls);
        manager.m_stallTimeout = StallTimeout;

        Assert.Equal("", device.Initialize(manager, Version));
        Assert.Equal("", device.Download(manager));

        // The first server is tried first, so it met the fault; a failure moves on to the next server only,
        // and a server that is slow but answers is waited for.
        var path = FaultedPath(content, scope);
        Assert.True(faulty.RequestCount(path) >= 1);
        var fails = ExpectedOutcome(fault, scope, content.Items[0]).Fails;
        Assert.Equal(fails ? [1, 0] : [0, 0], content.Servers.Skip(1).Select(server => server.RequestCount(path)));
        Assert.Empty(content.CacheProblems(device.CacheFolder));
        Assert.Equal(Version, UpdateManifest.GetVersion(device.CachedManifest));
        Assert.Equal(Version, manager.assetsVersion);
        Assert.Empty(before.WrittenOutside(device.CacheFolder, device.PersistentData));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_same_fault_on_every_server_fails_the_update_unless_the_files_still_arrive(ContentFault fault, FaultScope scope)
    {
        using var device = new UpdateTestDevice();
        await using var content = await PublishedContent.StartAsync(device.Root, Files, Version, serverCount: 3);
        foreach (var server in content.Servers)
        {
            SetFault(content, server, fault, scope);
        }
        var before = DataFolderSnapshot.Take(device.Player.Folders.Root);
        var manager = device.AddUpdateManager(content.BaseUrls);
        manager.m_stallTimeout = StallTimeout;
        var (fails, expected) = ExpectedOutcome(fault, scope, content.Items[0]);

        var initError = device.Initialize(manager, Version);
        var downloadError = initError == "" ? device.Download(manager) : null;

        if (!fails)
        {
            // A delay that ends still serves the file, and ranges are never asked for.
            Assert.Equal(("", ""), (initError, downloadError));
            Assert.True(content.Servers[0].RequestCount(FaultedPath(content, scope)) >= 1);
            Assert.Empty(content.CacheProblems(device.CacheFolder));
        }
        else
        {
            // A fault on every path stops the manifest fetch; one on the files only stops the download.
            if (scope == FaultScope.ResourceFiles)
            {
                Assert.Equal("", initError);
            }
            var error = downloadError ?? initError;
            Assert.NotEqual("", error);
            if (expected is not null)
            {
                Assert.Equal(expected, error);
            }
            Assert.Equal(error, manager.m_error);
            Assert.All(content.Servers, server => Assert.True(server.RequestCount(FaultedPath(content, scope)) >= 1));
            Assert.False(File.Exists(device.CachedManifest));
            Assert.Equal(0, manager.assetsVersion);
            // Nothing wrong or half-written is left under a file's name.
            Assert.All(content.Items, item => Assert.False(File.Exists(Path.Combine(device.CacheFolder, item.fileName))));
        }
        Assert.Empty(before.WrittenOutside(device.CacheFolder, device.PersistentData));
    }

    // Whether the update fails when every server shows the fault, and the error text it then reports
    // (none where no text is laid down: a manifest with every byte wrong is no manifest, whatever the text).
    private static (bool Fails, string? Error) ExpectedOutcome(ContentFault fault, FaultScope scope, UpdateItem firstFile) => fault switch
    {
        ContentFault.ServerError => (true, WebErrors.HttpStatus(500, "Internal Server Error")),
        ContentFault.NotFound => (true, WebErrors.HttpStatus(404, "Not Found")),
        ContentFault.RefuseConnection or ContentFault.CutShort or ContentFault.LastByteMissing => (true, WebErrors.ConnectionClosed),
        ContentFault.StallHalfway => (true, WebErrors.Timeout),
        ContentFault.WrongBytes => (true, scope == FaultScope.ResourceFiles ? $"MD5 mismatch {firstFile.fileName} {firstFile.md5}" : null),
        ContentFault.Delay or ContentFault.IgnoreRanges or ContentFault.Throttle => (false, null),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
    };

    private static void SetFault(PublishedContent content, ContentServer server, ContentFault fault, FaultScope scope)
    {
        // Short, so a case that waits out the delay on every file stays quick, and well under the stall time-out.
        server.FaultDelay = TimeSpan.FromMilliseconds(100);
        server.ThrottleRate = 4 << 20;
        if (scope == FaultScope.WholeServer)
        {
            server.SetFault(fault);
            return;
        }
        foreach (var item in content.Items)
        {
            server.SetFault(content.RequestPath(item), fault);
        }
    }

    private static string FaultedPath(PublishedContent content, FaultScope scope) =>
        scope == FaultScope.WholeServer ? content.ManifestPath : content.RequestPath(content.Items[0]);
}
