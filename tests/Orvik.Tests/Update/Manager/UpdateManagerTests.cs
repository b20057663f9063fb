/*
 * Runs UpdateManager against local content servers and a test device, from fetching the manifest
 * to the files in the cache folder. A test fills a ContentTree, sets faults on chosen servers,
 * calls Initialize with the announced version and then starts the download of what Initialize
 * found to be needed. Results are strings, and an empty one means success. Request counts and log
 * lines show which server was asked and how often. The manifest reaches the cache only after the
 * files, so its absence marks an unfinished update.
 */
using System.Text;
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine;
using Tidepool.Engine.Web;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Update.Manager;

public sealed class UpdateManagerTests
{
    [Fact]
    public async Task A_full_update_fetches_every_changed_file_into_the_cache_and_then_saves_the_manifest()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        // The three names cover the ways a served name is tagged: a name inside a folder, one
        // without a dot, and one with several dots, where the tag goes before the last.
        var contents = new Dictionary<string, byte[]> { ["ui/main.bundle"] = UpdateTestDevice.RandomBytes(3000, 1), ["data"] = UpdateTestDevice.RandomBytes(100, 2), ["a.b.c"] = UpdateTestDevice.RandomBytes(200, 3) };
        var fetched = contents.Select(pair => tree.AddFile(pair.Key, pair.Value)).ToArray();
        var cached = tree.AddFile("keep.txt", "already here");
        Directory.CreateDirectory(device.CacheFolder);
        // The same bytes as the served file, so its length and MD5 agree with the manifest and no
        // request for it is needed.
        File.WriteAllText(Path.Combine(device.CacheFolder, "keep.txt"), "already here");
        // The remap line maps a bundle and asset pair, joined by "+", to another bundle. The
        // lookups at the end of the download depend on it.
        tree.WriteManifest(5, [.. fetched, cached], required: false, "remap;ui/main.bundle+Button;ui/other.bundle");
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 5));
        var progress = manager.GetProgress()!;
        // The file already in the cache is counted too: 3 changed files and keep.txt make 4, and
        // its 12 bytes are part of the 3312. It is found to be good only during the download,
        // without a request.
        Assert.Equal(4, progress.numFilesToDownload);
        Assert.Equal(3000 + 100 + 200 + 12, progress.sizeToDownload);
        Assert.False(manager.updateIsRequired);

        Assert.Equal("", device.Download(manager));

        var server = tree.Servers[0];
        foreach (var item in fetched)
        {
            Assert.Equal(1, server.RequestCount(ContentTree.RequestPath(item)));
            Assert.Equal(contents[item.fileName], File.ReadAllBytes(Path.Combine(device.CacheFolder, item.fileName)));
        }
        Assert.Equal(0, server.RequestCount(ContentTree.RequestPath(cached)));
        Assert.Equal(5, UpdateManifest.GetVersion(device.CachedManifest));
        Assert.Equal(5, manager.assetsVersion);
        progress = manager.GetProgress()!;
        // The cached file also counts as done, so the totals are reached although only three files
        // were transferred.
        Assert.Equal((4, progress.sizeToDownload, 1f), (progress.numFilesDownloaded, progress.sizeDownloaded, progress.progressPercentage));
        Assert.Empty(Directory.GetFiles(device.CacheFolder, "*.part", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(device.CacheFolder, "*.tmp", SearchOption.AllDirectories));
        Assert.Equal("ui/other.bundle", manager.RemapBundleName("ui/main.bundle", "Button"));
        // No remap entry exists for this asset, so the bundle name comes back unchanged.
        Assert.Equal("ui/main.bundle", manager.RemapBundleName("ui/main.bundle", "Icon"));

        // The cache is now current: a second start fetches nothing at all.
        Assert.Equal("", device.Initialize(manager, 5));
        // The count is still 1 from the first start: the version of the cached manifest equals the
        // announced one, so the manifest is not requested again.
        Assert.Equal(1, server.RequestCount(ContentTree.ManifestPath(5)));
        Assert.Equal((0, 0), (manager.GetProgress()!.sizeToDownload, manager.GetProgress()!.numFilesToDownload));
        Assert.Contains("Assets Version(5) is Latest Version!", device.UpdateLines(LogKind.Log));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public async Task No_announced_resource_version_and_no_cache_means_nothing_to_fetch(int latestVersion)
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, latestVersion));

        // Not even a manifest is requested when the announced version is zero or negative.
        Assert.Equal(0, tree.Servers[0].TotalRequestCount);
        Assert.Equal(0, manager.GetProgress()!.sizeToDownload);
    }

    [Fact]
    public async Task An_update_with_no_file_to_fetch_still_stores_its_manifest_in_a_new_cache_folder()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        // With no items there is no file whose arrival would create the cache folder, so saving
        // the manifest has to work without one.
        tree.WriteManifest(3, [], required: true, "remap;a+b;c");
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 3));
        Assert.Equal("", device.Download(manager));

        Assert.Equal(3, UpdateManifest.GetVersion(device.CachedManifest));
        Assert.Equal("c", manager.RemapBundleName("a", "b"));
    }

    [Fact]
    public async Task A_server_that_accepts_the_manifest_request_and_never_answers_is_given_up_for_the_next_one()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 2);
        var item = tree.AddFile("ui/main.bundle", UpdateTestDevice.RandomBytes(5000, 4));
        tree.WriteManifest(2, [item]);
        // Five minutes is far beyond the stall time of 0.25 s, so the test gets on only if the
        // manager gives up the request by itself.
        tree.Servers[0].FaultDelay = TimeSpan.FromMinutes(5);
        tree.Servers[0].SetFault(ContentTree.ManifestPath(2), ContentFault.Delay);
        var manager = device.AddUpdateManager(tree.BaseUrls);
        manager.m_stallTimeout = 0.25f;

        Assert.Equal("", device.Initialize(manager, 2));

        // One request each: the silent server is not asked again before the manager moves on to
        // the next.
        Assert.Equal([1, 1], tree.Servers.Select(server => server.RequestCount(ContentTree.ManifestPath(2))));
        Assert.Equal(1, manager.GetProgress()!.numFilesToDownload);
        Assert.EndsWith($" - {WebErrors.Timeout}", Assert.Single(device.UpdateLines(LogKind.Error)));
    }

    [Theory]
    [InlineData(ContentFault.Delay)]
    [InlineData(ContentFault.StallHalfway)]
    public async Task Files_given_up_on_a_stalled_server_are_kept_whole_from_the_next_one(ContentFault fault)
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 2);
        // The index is also the seed, so each file has bytes of its own and a body stored under
        // the wrong name would be noticed below.
        var items = Enumerable.Range(0, 6).Select(i => tree.AddFile($"ui/part{i}.bundle", UpdateTestDevice.RandomBytes(600_000, i))).ToList();
        tree.WriteManifest(2, items);
        // Each file stalls on the server the one before it ended on, so every file fails over once.
        for (var i = 0; i < items.Count; i++)
        {
            // File 0 stalls on server 0 and ends on server 1, file 1 stalls there and ends on
            // server 0, and so on. The download must therefore be able to return to a server that
            // it left earlier.
            tree.Servers[i % 2].FaultDelay = TimeSpan.FromMinutes(5);
            tree.Servers[i % 2].SetFault(ContentTree.RequestPath(items[i]), fault);
        }
        var manager = device.AddUpdateManager(tree.BaseUrls);
        manager.m_stallTimeout = 0.25f;

        Assert.Equal("", device.Initialize(manager, 2));
        Assert.Equal("", device.Download(manager));

        Assert.Equal(2, UpdateManifest.GetVersion(device.CachedManifest));
        foreach (var (item, seed) in items.Select((item, seed) => (item, seed)))
        {
            Assert.Equal(UpdateTestDevice.RandomBytes(600_000, seed), File.ReadAllBytes(Path.Combine(device.CacheFolder, item.fileName)));
        }
        // What had arrived before a stall must not stay behind as a partial file.
        Assert.Empty(Directory.GetFiles(device.CacheFolder, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_slow_link_that_keeps_sending_is_no_stall_even_where_a_block_of_the_body_takes_longer_than_the_stall_time()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        // Past the size that goes through the two-stage copy, whose blocks of 256 KiB take 1.3 s at this rate.
        var content = UpdateTestDevice.RandomBytes(600_000, 6);
        var item = tree.AddFile("ui/large.bundle", content);
        tree.WriteManifest(2, [item]);
        // At this rate the body takes about 3 s, and one block of 262,144 bytes about 1.3 s, both
        // longer than the stall time of 0.5 s. The stall clock must therefore restart whenever
        // bytes arrive, not only when a block is complete.
        tree.Servers[0].ThrottleRate = 200_000;
        tree.Servers[0].SetFault(ContentTree.RequestPath(item), ContentFault.Throttle);
        var manager = device.AddUpdateManager(tree.BaseUrls);
        manager.m_stallTimeout = 0.5f;

        Assert.Equal("", device.Initialize(manager, 2));
        Assert.Equal("", device.Download(manager));

        // A single request shows that the slow transfer was never given up and started again.
        Assert.Equal(1, tree.Servers[0].RequestCount(ContentTree.RequestPath(item)));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(device.CacheFolder, "ui/large.bundle")));
    }

    // Wrong bytes fail the MD5 check; a server that stops sending is given up after the stall time.
    [Theory]
    [InlineData(ContentFault.WrongBytes)]
    [InlineData(ContentFault.Delay)]
    public async Task A_file_that_fails_on_one_server_is_fetched_again_from_the_next(ContentFault fault)
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 2);
        var item = tree.AddFile("ui/main.bundle", UpdateTestDevice.RandomBytes(5000, 4));
        tree.WriteManifest(2, [item]);
        // Eight times the stall time set below, so in the Delay case the manager gives up before
        // server 0 answers.
        tree.Servers[0].FaultDelay = TimeSpan.FromSeconds(2);
        tree.Servers[0].SetFault(ContentTree.RequestPath(item), fault);
        var manager = device.AddUpdateManager(tree.BaseUrls);
        manager.m_stallTimeout = 0.25f;

        Assert.Equal("", device.Initialize(manager, 2));
        Assert.Equal("", device.Download(manager));

        Assert.Equal([1, 1], tree.Servers.Select(server => server.RequestCount(ContentTree.RequestPath(item))));
        Assert.Equal(UpdateTestDevice.RandomBytes(5000, 4), File.ReadAllBytes(Path.Combine(device.CacheFolder, "ui/main.bundle")));
        var error = Assert.Single(device.UpdateLines(LogKind.Error));
        // The two faults are told apart by the logged reason. A mismatch names the file and the
        // MD5 that the manifest expects, not the one computed from the received bytes.
        Assert.EndsWith(fault == ContentFault.Delay ? $" - error: {WebErrors.Timeout}" : $" - error: MD5 mismatch ui/main.bundle {item.md5}", error);
    }

    [Fact]
    public async Task Wrong_bytes_on_every_server_leave_the_earlier_cached_copy_and_manifest_untouched()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 2);
        var item = tree.AddFile("a.txt", "new content");
        tree.WriteManifest(2, [item]);
        Directory.CreateDirectory(device.CacheFolder);
        File.WriteAllText(Path.Combine(device.CacheFolder, "a.txt"), "old content");
        // A valid manifest of version 1 that describes the old copy. Old and new content are both
        // 11 bytes long, so the length alone cannot show that the file has changed; the MD5 has
        // to.
        File.WriteAllText(device.CachedManifest, "flag;version;1\na.txt;11;" + Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("old content"))));
        foreach (var server in tree.Servers)
        {
            server.SetFault(ContentTree.RequestPath(item), ContentFault.WrongBytes);
        }
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 2));
        // The callback gets the bare reason, without the "Download" prefix and URL that the log
        // lines carry.
        Assert.Equal($"MD5 mismatch a.txt {item.md5}", device.Download(manager));

        Assert.Equal("old content", File.ReadAllText(Path.Combine(device.CacheFolder, "a.txt")));
        Assert.Equal(1, UpdateManifest.GetVersion(device.CachedManifest));
        // The listing is exact, so it also shows that the rejected bytes left no temporary file
        // beside the old copy.
        Assert.Equal(["a.txt", "update.txt"], Directory.GetFiles(device.CacheFolder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The try count is the number of rounds over all servers, not the number of requests: with 2
    /// tries and 3 servers the file is requested 6 times.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_failing_file_is_tried_on_every_server_in_turn_then_given_up(int tryCount)
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 3);
        var item = tree.AddFile("data.bin", UpdateTestDevice.RandomBytes(1000, 5));
        tree.WriteManifest(3, [item]);
        // The manifest fetch fails over from server 0 to 1, so the file starts there: 1, 2, 0, ...
        tree.Servers[0].SetFault(ContentTree.ManifestPath(3), ContentFault.ServerError);
        tree.Servers[0].SetFault(ContentTree.RequestPath(item), ContentFault.ServerError);
        tree.Servers[1].SetFault(ContentTree.RequestPath(item), ContentFault.NotFound);
        tree.Servers[2].SetFault(ContentTree.RequestPath(item), ContentFault.CutShort);
        var manager = device.AddUpdateManager(tree.BaseUrls, tryCount);

        Assert.Equal("", device.Initialize(manager, 3));
        var error = device.Download(manager);

        Assert.NotEqual("", error);
        // Turns each logged download of this file into the index of the server asked. The slash
        // after the base URL keeps one URL from matching another that merely begins with it.
        var order = device.UpdateLines(LogKind.Log)
            .Where(line => line.StartsWith("Download ", StringComparison.Ordinal) && line.Contains(ContentTree.RequestPath(item)))
            .Select(line => Array.FindIndex(tree.BaseUrls, url => line.StartsWith("Download " + url + "/", StringComparison.Ordinal)));
        // For two tries this is 1, 2, 0, 1, 2, 0: each round starts again at the server where the
        // file began, not at server 0.
        Assert.Equal(Enumerable.Repeat(new[] { 1, 2, 0 }, tryCount).SelectMany(x => x), order);
        Assert.All(tree.Servers, server => Assert.Equal(tryCount, server.RequestCount(ContentTree.RequestPath(item))));
        Assert.False(File.Exists(device.CachedManifest));
        Assert.False(File.Exists(Path.Combine(device.CacheFolder, "data.bin")));
    }

    [Fact]
    public async Task When_no_server_has_the_manifest_the_init_callback_gets_the_last_error()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 3);
        var manager = device.AddUpdateManager(tree.BaseUrls);

        var error = device.Initialize(manager, 4);

        // The error starts with the HTTP status line of the answer, as no manifest was written to
        // the tree.
        Assert.StartsWith("HTTP/1.1 404", error);
        Assert.All(tree.Servers, server => Assert.Equal(1, server.RequestCount(ContentTree.ManifestPath(4))));
        // Each failed server is logged, while the callback receives just one error.
        Assert.Equal(3, device.UpdateLines(LogKind.Error).Count());
    }

    [Fact]
    public void Without_any_content_server_an_update_that_is_needed_reports_an_error()
    {
        using var device = new UpdateTestDevice();
        var manager = device.AddUpdateManager([]);

        // Version 4 is newer than the empty cache, so an update is needed. Having no server to ask
        // must end in an error rather than in success or an endless wait.
        Assert.NotEqual("", device.Initialize(manager, 4));
    }

    [Fact]
    public async Task An_update_killed_mid_way_resumes_without_fetching_the_files_already_cached()
    {
        using var first = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(first.Root, "cdn"));
        var server = tree.Servers[0];
        UpdateItem[] items = [tree.AddFile("one.bin", UpdateTestDevice.RandomBytes(300_000, 6)), tree.AddFile("two.bin", UpdateTestDevice.RandomBytes(300_000, 7)), tree.AddFile("three.bin", UpdateTestDevice.RandomBytes(65536, 8))];
        tree.WriteManifest(7, items);
        // Holding back the third file keeps the update unfinished while the first two are put in
        // place.
        server.SetFault(ContentTree.RequestPath(items[2]), ContentFault.Delay);
        var manager = first.AddUpdateManager(tree.BaseUrls);
        Assert.Equal("", first.Initialize(manager, 7));
        manager.BeginDownload(_ => { });
        // The third file's request may leave before the second file has its real name.
        first.RunUntil(() => server.RequestCount(ContentTree.RequestPath(items[2])) == 1 && File.Exists(Path.Combine(first.CacheFolder, "two.bin")));

        Assert.True(File.Exists(Path.Combine(first.CacheFolder, "two.bin")));
        // Without a saved manifest the next start cannot take the cache for current and has to
        // compare the files again.
        Assert.False(File.Exists(first.CachedManifest));
        first.Stop();
        // As if the process died while writing the second file.
        File.WriteAllBytes(Path.Combine(first.CacheFolder, "two.bin"), UpdateTestDevice.RandomBytes(1000, 7));
        // The second run gets a healthy server and counters at zero, so the counts below belong to
        // it alone.
        server.ClearFaults();
        server.ResetCounters();

        // A second device on the same root finds the cache folder that the first one left.
        using var again = new UpdateTestDevice(first.Root);
        manager = again.AddUpdateManager(tree.BaseUrls);
        Assert.Equal("", again.Initialize(manager, 7));
        // All three files are still listed, including the intact one; it is skipped only when its
        // turn comes.
        Assert.Equal(3, manager.GetProgress()!.numFilesToDownload);
        Assert.Equal("", again.Download(manager));

        // The intact one.bin is kept without a request. The shortened two.bin, 1000 bytes instead
        // of 300,000, and the missing three.bin are fetched once each.
        Assert.Equal([0, 1, 1], items.Select(item => server.RequestCount(ContentTree.RequestPath(item))));
        Assert.Equal(UpdateTestDevice.RandomBytes(300_000, 7), File.ReadAllBytes(Path.Combine(again.CacheFolder, "two.bin")));
        Assert.Equal(7, UpdateManifest.GetVersion(again.CachedManifest));
    }

    [Fact]
    public async Task Of_several_unsafe_names_in_a_large_manifest_the_first_is_reported()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        // The first lies late among the names checked together, the others early among later ones.
        var items = Enumerable.Range(0, 12_000).Select(i => new UpdateItem(i switch
        {
            4_000 => "../first-evil.txt",
            4_100 or 8_200 => "../later-evil.txt",
            _ => $"many/file{i}.bin",
        }, 4, "0123456789abcdef0123456789abcdef")).ToList();
        // The listed files are not placed in the tree, since Initialize has to refuse the manifest
        // before any of them is requested.
        tree.WriteManifest(2, items);
        var manager = device.AddUpdateManager(tree.BaseUrls);

        // The name at 4,000 must win over those at 4,100 and 8,200 in whatever order the checks
        // finish. The later ones differ in text, so reporting one of them fails the test.
        Assert.Equal("Unsafe file name in update manifest: ../first-evil.txt", device.Initialize(manager, 2));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("sub\\..\\..\\..\\evil.txt")]
    [InlineData("/tmp/orvik-evil.txt")]
    [InlineData("C:/evil.txt")]
    public async Task A_manifest_naming_a_file_outside_the_cache_is_refused_and_nothing_is_written(string fileName)
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        var good = tree.AddFile("good.txt", "good");
        // The good file comes first, so a check made only at each file's turn would already have
        // written it. The whole manifest has to be checked beforehand.
        tree.WriteManifest(2, [good, new UpdateItem(fileName, 4, "0123456789abcdef0123456789abcdef")]);
        var manager = device.AddUpdateManager(tree.BaseUrls);

        var error = device.Initialize(manager, 2);
        Assert.Equal($"Unsafe file name in update manifest: {fileName}", error);
        // A download started after the refusal repeats the same error and sends no request.
        Assert.Equal(error, device.Download(manager));

        Assert.Equal(2, tree.Servers[0].TotalRequestCount); // the manifest and its signature
        Assert.False(Directory.Exists(device.CacheFolder));
        Assert.Empty(Directory.GetFiles(device.Root, "*evil*", SearchOption.AllDirectories));
        // The absolute name points outside the device's root, which the search above does not
        // cover.
        Assert.False(File.Exists("/tmp/orvik-evil.txt"));
    }

    [Fact]
    public async Task Progress_never_goes_back_while_a_cut_transfer_restarts_on_the_next_server()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"), serverCount: 2);
        var big = tree.AddFile("big.bin", UpdateTestDevice.RandomBytes(8 << 20, 9));
        var small = tree.AddFile("small.bin", UpdateTestDevice.RandomBytes(1000, 10));
        tree.WriteManifest(2, [big, small]);
        // The 8 MiB body breaks off on server 0, so bytes already counted have to be received
        // again from server 1.
        tree.Servers[0].SetFault(ContentTree.RequestPath(big), ContentFault.CutShort);
        var manager = device.AddUpdateManager(tree.BaseUrls);
        Assert.Equal("", device.Initialize(manager, 2));

        var samples = new List<(int Size, float Fraction)>();
        string? result = null;
        manager.BeginDownload(error => result = error);
        // The condition is evaluated again and again while the device runs, so it doubles as the
        // sampler. The last sample is taken once the result is in.
        device.RunUntil(() =>
        {
            var progress = manager.GetProgress()!;
            samples.Add((progress.sizeDownloaded, progress.progressPercentage));
            return result is not null;
        });

        Assert.Equal("", result);
        // Comparing with a sorted copy proves that the size never falls, and that the fraction
        // never falls while the size stays the same.
        Assert.Equal(samples.OrderBy(s => s.Size).ThenBy(s => s.Fraction), samples);
        Assert.Equal((big.size + small.size, 1f), samples[^1]);
        Assert.Single(device.UpdateLines(LogKind.Error), line => line.StartsWith("Download " + tree.BaseUrls[0], StringComparison.Ordinal));
    }

    [Fact]
    public async Task Stopping_the_wait_lets_the_player_go_on_unless_the_update_is_required()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        var server = tree.Servers[0];
        server.FaultDelay = TimeSpan.FromMilliseconds(300);
        UpdateItem[] items = [tree.AddFile("one.bin", UpdateTestDevice.RandomBytes(100, 11)), tree.AddFile("two.bin", UpdateTestDevice.RandomBytes(100, 12)), tree.AddFile("three.bin", UpdateTestDevice.RandomBytes(100, 13))];
        // Version 1 is required by default and version 2 is not, with the same files, so the flag
        // alone decides whether the wait can be stopped.
        tree.WriteManifest(1, items);
        tree.WriteManifest(2, items, required: false);
        server.SetFault(ContentTree.RequestPath(items[1]), ContentFault.Delay);
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 1));
        // A refusal returns false and logs a warning.
        Assert.False(manager.StopWaitingForUpdate());
        Assert.Contains("Cannot stop waiting for update, update is required!", device.UpdateLines(LogKind.Warning));

        Assert.Equal("", device.Initialize(manager, 2));
        var calls = new List<string>();
        manager.BeginDownload(calls.Add);
        // "two.bin" is the file in transfer once "one.bin" is in place.
        device.RunUntil(() => File.Exists(Path.Combine(device.CacheFolder, "one.bin")) && server.RequestCount(ContentTree.RequestPath(items[1])) == 1);
        Assert.True(manager.StopWaitingForUpdate());
        // The callback has already run, with an empty error, by the time StopWaitingForUpdate
        // returns; no frame has to pass.
        Assert.Equal([""], calls);
        // The same callback runs a second time when the download really ends, so a caller must be
        // ready for two calls.
        device.RunUntil(() => calls.Count == 2);

        // A transfer of "three.bin" sent beside "two.bin" is called off: nothing of it stays in the cache.
        Assert.Equal(["one.bin", "two.bin"], Directory.GetFiles(device.CacheFolder).Select(Path.GetFileName).Order());
        // The file in transfer was completed but the set was not, so no manifest is saved and the
        // assets version stays 0.
        Assert.False(File.Exists(device.CachedManifest));
        Assert.Equal(0, manager.assetsVersion);
    }
}
