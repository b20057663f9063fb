using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Update.Signing;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Update.EndToEnd;

/// <summary>
/// An update process killed again and again part-way through a published resource version, then run to the end:
/// the cache only ever holds whole, right files, nothing already cached is fetched twice, and the cached
/// manifest appears only with the run that completed.
/// </summary>
public sealed class KillAndResumeTests : IDisposable
{
    private const int Version = 3;
    private const int FileCount = 40;
    private static readonly TimeSpan RunWait = TimeSpan.FromSeconds(20);

    private readonly string _root = Directory.CreateTempSubdirectory("orvik-kill-").FullName;

    [Fact]
    public async Task An_update_killed_at_any_point_resumes_into_a_complete_cache_without_fetching_a_cached_file_twice()
    {
        await using var content = await PublishedContent.StartAsync(_root, Resources(), Version, serverCount: 1);
        var server = content.Servers[0];
        // A large file late in the list, held back by the server until a run is killed waiting for it:
        // no run before the last can pass it, and one kill lands while its transfer is open.
        var heldBack = content.Items.Skip(31).First(item => item.size >= 1 << 20);
        server.SetFault(content.RequestPath(heldBack), ContentFault.Delay);
        var package = WritePackage();
        var data = Path.Combine(_root, "data");
        var folders = DataFolders.Create(new DeviceProfile(), data);
        var cache = Path.Combine(folders.PersistentData, "Updates", "1.0.0");
        var before = DataFolderSnapshot.Take(data);
        var intact = new Dictionary<UpdateItem, int>();

        // Killed after so many finished files, and last (none) while the held-back file is in transfer.
        foreach (var killAfter in new int?[] { 1, 5, 15, 30, null })
        {
            var heldBackRequests = server.RequestCount(content.RequestPath(heldBack));
            using var child = UpdateChildProcess.Start(data, package, server.BaseUrl, Version);
            if (killAfter is { } lines)
            {
                child.ReadFileLines(lines, RunWait);
            }
            else
            {
                WaitUntil(() => server.RequestCount(content.RequestPath(heldBack)) > heldBackRequests, child);
            }
            child.Kill();

            AssertCachedFilesNotFetchedAgain(content, intact, child);
            Assert.False(File.Exists(Path.Combine(cache, "update.txt")), "a killed run left a cached manifest");
            // A file lies under its name whole and right, or not at all.
            Assert.All(content.Items, item => Assert.Equal(File.Exists(Path.Combine(cache, item.fileName)), content.IsCached(cache, item)));
            Assert.All(child.FileNames, name => Assert.True(content.IsCached(cache, content.Items.Single(item => item.fileName == name)), name));
            Assert.Empty(before.WrittenOutside(cache, folders.PersistentData));
            intact = content.Items.Where(item => content.IsCached(cache, item)).ToDictionary(item => item, content.RequestCount);
            Assert.True(intact.Count >= (killAfter ?? 0));
        }
        Assert.DoesNotContain(heldBack, intact.Keys);

        server.ClearFaults();
        using (var final = UpdateChildProcess.Start(data, package, server.BaseUrl, Version))
        {
            Assert.Equal(0, final.ReadToEnd(RunWait));
            Assert.Equal(content.Items.Select(item => item.fileName), final.FileNames);
            AssertCachedFilesNotFetchedAgain(content, intact, final);
        }

        Assert.Empty(content.CacheProblems(cache));
        var saved = new UpdateManifest();
        saved.Parse(File.ReadAllText(Path.Combine(cache, "update.txt")));
        Assert.Equal((Version, FileCount), (saved.version, saved.Items.Count()));
        Assert.Empty(before.WrittenOutside(cache, folders.PersistentData));
    }

    [Fact]
    public async Task An_update_killed_with_several_files_half_written_leaves_no_file_under_its_name_and_resumes_clean()
    {
        var files = Enumerable.Range(0, 12).ToDictionary(i => $"res/slow{i:00}.bundle", i => UpdateTestDevice.RandomBytes(200_000, 70 + i));
        await using var content = await PublishedContent.StartAsync(_root, files, Version, serverCount: 1);
        var server = content.Servers[0];
        server.ThrottleRate = 50_000;
        foreach (var item in content.Items)
        {
            server.SetFault(content.RequestPath(item), ContentFault.Throttle);
        }
        var package = WritePackage();
        var data = Path.Combine(_root, "data");
        var cache = Path.Combine(DataFolders.Create(new DeviceProfile(), data).PersistentData, "Updates", "1.0.0");
        string[] HalfWritten() => Directory.Exists(cache)
            ? Directory.EnumerateFiles(cache, "*.part", SearchOption.AllDirectories).Where(path => new FileInfo(path).Length > 0).ToArray()
            : [];

        using (var child = UpdateChildProcess.Start(data, package, server.BaseUrl, Version))
        {
            WaitUntil(() => HalfWritten().Length >= 3, child);
            child.Kill();
        }

        Assert.False(File.Exists(Path.Combine(cache, "update.txt")));
        Assert.All(content.Items, item => Assert.Equal(File.Exists(Path.Combine(cache, item.fileName)), content.IsCached(cache, item)));
        server.ClearFaults();
        using (var final = UpdateChildProcess.Start(data, package, server.BaseUrl, Version))
        {
            Assert.Equal(0, final.ReadToEnd(RunWait));
        }
        Assert.Empty(content.CacheProblems(cache));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static void AssertCachedFilesNotFetchedAgain(PublishedContent content, Dictionary<UpdateItem, int> cachedBefore, UpdateChildProcess child)
    {
        foreach (var (item, requests) in cachedBefore)
        {
            Assert.True(content.RequestCount(item) == requests, $"{item.fileName} was cached whole and fetched again. {child.Describe()}");
        }
    }

    private static void WaitUntil(Func<bool> condition, UpdateChildProcess child)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < RunWait, $"the run never got there. {child.Describe()}");
            Thread.Sleep(10);
        }
    }

    // Forty files: small ones, some of a few hundred KiB and every fifth of 1 to 2 MiB, some without '.' in their names.
    private static Dictionary<string, byte[]> Resources()
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < FileCount; i++)
        {
            var size = (i % 5) switch
            {
                2 => (1 << 20) + (i * 37_003 % (1 << 20)),
                4 => 300_000 + (i * 1_001),
                _ => 100 + (i * 997 % 60_000),
            };
            var bytes = new byte[size];
            new Random(i).NextBytes(bytes);
            files[i % 7 == 0 ? $"raw/d{i:00}" : $"res/f{i:00}.bundle"] = bytes;
        }
        return files;
    }

    // The application package, with a log.config that prints the update manager's lines the child reports from.
    private string WritePackage()
    {
        var path = Path.Combine(_root, "Tidepool.apk");
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using (var writer = new StreamWriter(zip.CreateEntry("assets/" + Log.CONFIG_FILE_NAME).Open(), new UTF8Encoding(false)))
        {
            writer.Write("[UpdateManager]\nConsolePrinting = true\nMinLevel = Info\n");
        }
        using (var writer = new StreamWriter(zip.CreateEntry("assets/" + Vars.CONFIG_FILE_NAME).Open(), new UTF8Encoding(false)))
        {
            writer.Write(TestSigningKey.ClientConfig);
        }
        return path;
    }
}
