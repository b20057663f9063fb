using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Update.Manager;

// Several files are on the wire at once, yet the outcome is that of fetching them one by one in the manifest's order.
public sealed class TransfersInFlightTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_later_file_that_fails_while_an_earlier_one_is_still_arriving_is_dealt_with_at_its_turn(bool failsEverywhere)
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 2);
        var items = Enumerable.Range(0, 8).Select(i => tree.AddFile($"file{i}.bin", UpdateTestDevice.RandomBytes(2000, 40 + i))).ToArray();
        tree.WriteManifest(2, items);
        // The first file arrives late from server 0, and meanwhile the third fails there (and on server 1 too, or not).
        tree.Servers[0].FaultDelay = TimeSpan.FromMilliseconds(500);
        tree.Servers[0].SetFault(ContentTree.RequestPath(items[0]), ContentFault.Delay);
        tree.Servers[0].SetFault(ContentTree.RequestPath(items[2]), ContentFault.ServerError);
        if (failsEverywhere)
        {
            tree.Servers[1].SetFault(ContentTree.RequestPath(items[2]), ContentFault.NotFound);
        }
        var manager = device.AddUpdateManager(tree.BaseUrls);
        manager.m_transfersInFlight = 4;

        Assert.Equal("", device.Initialize(manager, 2));
        var samples = new List<(int Files, int Size)>();
        string? result = null;
        manager.BeginDownload(error => result = error);
        device.RunUntil(() =>
        {
            var progress = manager.GetProgress()!;
            samples.Add((progress.numFilesDownloaded, progress.sizeDownloaded));
            return result is not null;
        });

        Assert.Equal(samples.Order(), samples);
        var cached = Directory.GetFiles(device.CacheFolder).Select(Path.GetFileName).Order().ToList();
        var errors = device.UpdateLines(LogKind.Error).ToList();
        if (failsEverywhere)
        {
            // As one by one: the files before it are committed, the error is its own, nothing after it is kept.
            Assert.Contains("404", result);
            Assert.Equal(["file0.bin", "file1.bin"], cached);
            Assert.Equal((3, 6000), samples[^1]);
            Assert.False(File.Exists(device.CachedManifest));
        }
        else
        {
            Assert.Equal("", result);
            Assert.Equal([.. items.Select(item => item.fileName), "update.txt"], cached);
            Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(UpdateTestDevice.RandomBytes(2000, 40 + i),
                File.ReadAllBytes(Path.Combine(device.CacheFolder, items[i].fileName))));
            Assert.Equal((8, 16000), samples[^1]);
            // The files after the failed one start on the server the failure moved to, as they would one by one.
            Assert.All(items[3..], item => Assert.Equal(1, tree.Servers[1].RequestCount(ContentTree.RequestPath(item))));
        }
        Assert.Equal(failsEverywhere ? 2 : 1, errors.Count(line => line.StartsWith("Download ", StringComparison.Ordinal)));
        Assert.All(errors, line => Assert.Contains(ContentTree.RequestPath(items[2]), line));
        Assert.Equal(1, tree.Servers[0].RequestCount(ContentTree.RequestPath(items[0])));
    }

    [Fact]
    public async Task A_held_file_leaves_no_slot_idle_and_files_are_sent_ahead_only_so_far()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        var items = Enumerable.Range(0, 12).Select(i => tree.AddFile($"file{i:D2}.bin", UpdateTestDevice.RandomBytes(500, 60 + i))).ToArray();
        tree.WriteManifest(2, items);
        // The first file is held back for longer than the test runs; it is given up when the device stops.
        tree.Servers[0].FaultDelay = TimeSpan.FromMinutes(10);
        tree.Servers[0].SetFault(ContentTree.RequestPath(items[0]), ContentFault.Delay);
        var manager = device.AddUpdateManager(tree.BaseUrls);
        manager.m_transfersInFlight = 2;
        Assert.Equal("", device.Initialize(manager, 2));

        manager.BeginDownload(_ => { });
        // One slot stays with the held file; the other goes on from file to file as each body is in, up to four
        // times the limit of files past the held one.
        int Requests(UpdateItem item) => tree.Servers[0].RequestCount(ContentTree.RequestPath(item));
        device.RunUntil(() => items[1..9].All(item => Requests(item) == 1));
        device.Player.RunFrames(30);

        Assert.All(items[9..], item => Assert.Equal(0, Requests(item)));
        Assert.Equal(1, Requests(items[0]));
        Assert.Equal(0, manager.GetProgress()!.numFilesDownloaded);
        Assert.False(File.Exists(Path.Combine(device.CacheFolder, items[1].fileName)));
    }
}
