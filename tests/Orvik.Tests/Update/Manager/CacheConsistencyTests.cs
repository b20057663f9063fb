/*
 * Runs updates against caches in a mixed or damaged state and checks which files are fetched
 * again. Each test publishes files and a manifest in a ContentTree, prepares the cache folder
 * through an earlier update or by hand, then calls Initialize and, in most cases, Download on an
 * update manager. An empty string from either call means success. Results are judged by the file
 * contents, the number of files to download and the server's request counts, so both a missed and
 * a needless download show up.
 */
using Orvik;
using Tidepool.DevServer.Content;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Update.Manager;

/// <summary>The cached manifest never vouches for bytes it does not describe, whatever stopped an update.</summary>
public sealed class CacheConsistencyTests
{
    [Fact]
    public async Task An_upgrade_stopped_after_some_files_and_then_rolled_back_brings_the_cache_back_to_the_old_files()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        var oldA = tree.AddFile("a.txt", "a of version 1");
        var oldB = tree.AddFile("b.txt", "b of version 1");
        tree.WriteManifest(1, [oldA, oldB]);
        var manager = device.AddUpdateManager(tree.BaseUrls);
        Assert.Equal("", device.Initialize(manager, 1));
        Assert.Equal("", device.Download(manager));
        // Version 2 stops after its first file has replaced the old one, as a kill or a failed second file leaves it.
        var newA = tree.AddFile("a.txt", "a of version 2, longer");
        var newB = tree.AddFile("b.txt", "b of version 2");
        tree.WriteManifest(2, [newA, newB]);
        // Only the new b.txt is served with wrong bytes, so a.txt is already replaced when the
        // update stops.
        tree.Servers[0].SetFault(ContentTree.RequestPath(newB), ContentFault.WrongBytes);
        Assert.Equal("", device.Initialize(manager, 2));
        Assert.StartsWith("MD5 mismatch b.txt", device.Download(manager));
        // The cache is now mixed: a.txt is from version 2, while b.txt is still from version 1.
        // The rollback has to notice this although version 1 was once complete here.
        Assert.Equal("a of version 2, longer", File.ReadAllText(Path.Combine(device.CacheFolder, "a.txt")));

        // The version file goes back to version 1.
        Assert.Equal("", device.Initialize(manager, 1));
        Assert.Equal("", device.Download(manager));

        Assert.Equal(1, UpdateManifest.GetVersion(device.CachedManifest));
        Assert.Equal("a of version 1", File.ReadAllText(Path.Combine(device.CacheFolder, "a.txt")));
        Assert.Equal("b of version 1", File.ReadAllText(Path.Combine(device.CacheFolder, "b.txt")));
        // The old a.txt is requested twice, for the first install and for the rollback. The old
        // b.txt was never replaced, so its first download still serves and a second request would
        // be needless.
        Assert.Equal(2, tree.Servers[0].RequestCount(ContentTree.RequestPath(oldA)));
        Assert.Equal(1, tree.Servers[0].RequestCount(ContentTree.RequestPath(oldB)));
    }

    [Fact]
    public async Task A_file_whose_size_differs_from_the_cached_manifest_is_fetched_again_when_the_version_changes()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        var same = tree.AddFile("same.txt", "unchanged in version 2");
        var changed = tree.AddFile("changed.txt", "version 2");
        tree.WriteManifest(2, [same, changed]);
        // A cache that an older client left mixed: its manifest says version 1 of same.txt, the file holds other bytes.
        Directory.CreateDirectory(device.CacheFolder);
        // These 11 bytes stand where the manifest entry describes 22, so the size alone gives the
        // mismatch away.
        File.WriteAllText(Path.Combine(device.CacheFolder, "same.txt"), "other bytes");
        // The entry for same.txt is identical in both versions, so comparing manifests alone would
        // skip it. The entry for changed.txt differs from version 2, and its file is not on disk.
        File.WriteAllText(device.CachedManifest, $"flag;version;1\n{same}\nchanged.txt;9;00000000000000000000000000000000\n");
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 2));
        // Both files count: changed.txt because its entry differs, and same.txt only because its
        // size on disk is wrong.
        Assert.Equal(2, manager.GetProgress()!.numFilesToDownload);
        Assert.Equal("", device.Download(manager));

        Assert.Equal("unchanged in version 2", File.ReadAllText(Path.Combine(device.CacheFolder, "same.txt")));
    }

    [Fact]
    public async Task Bodies_an_earlier_update_left_beside_a_cached_version_go_once_their_file_is_downloaded()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        var kept = tree.AddFile("top.txt", "at the top");
        var added = tree.AddFile("ui/new.bundle", "new in version 2");
        tree.WriteManifest(2, [kept, added]);
        // The name is that of a listed file followed by a number and .part, which ties it to the
        // download of ui/new.bundle.
        var leftover = Path.Combine(device.CacheFolder, "ui", "new.bundle.3.part");
        // Ends in .part too, but does not start with the name of a listed file, so the clean-up
        // must leave it alone.
        var stray = Path.Combine(device.CacheFolder, "ui", "notes.part");
        Directory.CreateDirectory(Path.GetDirectoryName(leftover)!);
        File.WriteAllText(Path.Combine(device.CacheFolder, "top.txt"), "at the top");
        File.WriteAllText(leftover, "half a body of a killed run");
        File.WriteAllText(stray, "no transfer's");
        // Version 1 does not list ui/new.bundle, so the update has to download it, and that
        // download is what triggers the removal of its leftover.
        File.WriteAllText(device.CachedManifest, $"flag;version;1\n{kept}\n");
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 2));
        Assert.Equal("", device.Download(manager));

        Assert.Equal("new in version 2", File.ReadAllText(Path.Combine(device.CacheFolder, "ui", "new.bundle")));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(stray));
    }

    [Fact]
    public async Task Files_in_place_with_their_sizes_in_any_folder_of_the_cache_are_not_fetched_again()
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        // Each file goes into the cache and onto the server with the same text, so its size
        // matches its manifest entry. ToArray makes these writes happen here, once, before the
        // manifest is written beside them.
        var kept = new[] { ("top.txt", "at the top"), ("ui/deep/menu.bundle", "two folders down") }.Select(pair =>
        {
            var path = Path.Combine(device.CacheFolder, pair.Item1);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, pair.Item2);
            return tree.AddFile(pair.Item1, pair.Item2);
        }).ToArray();
        var added = tree.AddFile("ui/new.bundle", "new in version 2");
        tree.WriteManifest(2, [.. kept, added]);
        File.WriteAllText(device.CachedManifest, $"flag;version;1\n{kept[0]}\n{kept[1]}\n");
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 2));
        // Only ui/new.bundle is left to fetch; the files at the top and two folders down are both
        // recognised as in place.
        Assert.Equal(1, manager.GetProgress()!.numFilesToDownload);
    }

    [Theory]
    [InlineData(60, 7, 29, 42)]
    [InlineData(9_000, 4_095, 4_096, 8_999)]
    public async Task Among_many_cached_files_in_folders_exactly_the_missing_the_cut_short_and_the_replaced_by_a_folder_are_fetched_again(
        int count, int missing, int cutShort, int replacedByFolder)
    {
        using var device = new UpdateTestDevice();
        await using var tree = await ContentTree.StartAsync(Path.Combine(device.Root, "cdn"));
        // The remainder by 3 picks the folder, and each row damages one file in each: 7 gives
        // ui/panel7.bundle, 29 gives ui/deep/icon29.bundle and 42 gives top42.txt. In the large
        // row, 4,095, 4,096 and 8,999 give top, ui and ui/deep, and 8,999 is also the last file.
        var names = Enumerable.Range(0, count).Select(i => (i % 3) switch { 0 => $"top{i}.txt", 1 => $"ui/panel{i}.bundle", _ => $"ui/deep/icon{i}.bundle" }).ToList();
        // ToList runs the writes once; items is enumerated several times below, and a lazy query
        // would restore the damaged files.
        var items = names.Select(name =>
        {
            var path = Path.Combine(device.CacheFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, $"bytes of {name}");
            return tree.AddFile(name, $"bytes of {name}");
        }).ToList();
        tree.WriteManifest(2, items);
        // The cached manifest has the same entries as version 2, so any download has to come from
        // the state of the files on disk.
        File.WriteAllText(device.CachedManifest, "flag;version;1\n" + string.Join("\n", items) + "\n");
        // Files left beside them that no manifest lists are not asked about.
        File.WriteAllText(Path.Combine(device.CacheFolder, "ui", "stray.bin"), "not listed");
        File.Delete(Path.Combine(device.CacheFolder, names[missing]));
        File.WriteAllText(Path.Combine(device.CacheFolder, names[cutShort]), "short");
        File.Delete(Path.Combine(device.CacheFolder, names[replacedByFolder]));
        // The path exists again, but as a folder, so a check that only asks whether the name is
        // there would take the file as present.
        Directory.CreateDirectory(Path.Combine(device.CacheFolder, names[replacedByFolder]));
        var manager = device.AddUpdateManager(tree.BaseUrls);

        Assert.Equal("", device.Initialize(manager, 2));
        Assert.Equal(3, manager.GetProgress()!.numFilesToDownload);
        // The folder would keep the fetched file from its place.
        Directory.Delete(Path.Combine(device.CacheFolder, names[replacedByFolder]));
        Assert.Equal("", device.Download(manager));

        // Filtering items keeps manifest order, so the expected names below match only while
        // missing, cutShort and replacedByFolder are in ascending order, as in 7, 29, 42.
        var fetched = items.Where(item => tree.Servers[0].RequestCount(ContentTree.RequestPath(item)) > 0).Select(item => item.fileName);
        Assert.Equal([names[missing], names[cutShort], names[replacedByFolder]], fetched);
    }
}
