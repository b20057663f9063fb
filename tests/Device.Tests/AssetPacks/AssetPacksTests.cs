/*
 * Checks how asset packs are requested and found in a folder. AssetPacks.Request returns a request
 * at once while a worker reads the pack, and the request's status, progress, error and Locate tell
 * how it went. Tests that hand in ManualWorker.Start decide when the work happens: nothing is
 * retrieved before RunAll, so the waiting state can be checked too. Where AssetPacks is left to
 * its own worker, PollUntilDone waits for the end. WritePack makes the pack files with
 * AssetPackWriter.
 */
using System.IO.Compression;
using System.Text;
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public sealed class AssetPacksTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly ManualWorker _worker = new();

    public void Dispose() => _temp.Dispose();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private string WritePack(string packName, params (string Name, byte[] Data)[] entries)
    {
        var writer = new AssetPackWriter();
        foreach (var (name, data) in entries)
        {
            writer.Add(name, data);
        }
        var path = _temp.File(AssetPackNames.FileNameFor(packName));
        writer.Write(path);
        return path;
    }

    /// <summary>
    /// A parameter's default must be a constant, so the temp folder is filled in here. Null passes
    /// through and stands for a device without a package folder.
    /// </summary>
    private AssetPacks ManualPacks(string? folder = "") => new(folder == "" ? _temp.Path : folder, _worker.Start);

    private static byte[] ReadAt(AssetLocation location)
    {
        using var stream = new FileStream(location.FilePath, FileMode.Open, FileAccess.Read);
        stream.Seek(location.Offset, SeekOrigin.Begin);
        var bytes = new byte[location.Size];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Polls like the main thread does, recording each status seen until the request is done.</summary>
    private static List<AssetPackStatus> PollUntilDone(AssetPackRequest request)
    {
        var seen = new List<AssetPackStatus>();
        // The status is read once a round and kept only if it differs from the last one kept, so a
        // fall back to an earlier status would be listed again. The condition runs at least once,
        // so seen is not empty afterwards.
        var done = SpinWait.SpinUntil(() =>
        {
            var status = request.Status;
            if (seen.Count == 0 || seen[^1] != status)
            {
                seen.Add(status);
            }
            return request.IsDone;
        }, TimeSpan.FromMinutes(1));
        Assert.True(done, "the retrieval never finished");
        // The status may have moved on between the last look and the done check.
        if (seen[^1] != request.Status)
        {
            seen.Add(request.Status);
        }
        return seen;
    }

    [Fact]
    public void A_pack_is_retrieved_on_a_worker_and_its_entries_read_at_their_location()
    {
        var path = WritePack("pack_scene", ("scene_main.velscene", Bytes("main scene")), ("scene_menu.velscene", Bytes("menu")));
        var packs = new AssetPacks(_temp.Path);

        var request = packs.Request("pack_scene");
        var seen = PollUntilDone(request);

        Assert.Equal(AssetPackStatus.Completed, seen[^1]);
        // A quick worker can pass through a status between two looks, so not all of them have to
        // be seen.
        Assert.Subset(new HashSet<AssetPackStatus> { AssetPackStatus.Pending, AssetPackStatus.Retrieving, AssetPackStatus.Completed }, seen.ToHashSet());
        // Sorting by enum value must change nothing, so the status only moves forward; Retrieving
        // followed by Pending would fail.
        Assert.Equal(seen.Order().ToList(), seen);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("", request.Error);
        var location = request.Locate("scene_main.velscene")!;
        Assert.Equal(path, location.FilePath);
        Assert.Equal(Bytes("main scene"), ReadAt(location));
        Assert.Equal(Bytes("menu"), ReadAt(request.Locate("scene_menu.velscene")!));
    }

    [Fact]
    public void Requests_wait_pending_until_the_worker_runs_and_share_one_retrieval_per_pack()
    {
        WritePack("pack_ui", ("ui.bundle", Bytes("ui")));
        WritePack("pack_scene", ("scene_main.velscene", Bytes("scene")));
        var packs = ManualPacks();

        var first = packs.Request("pack_ui");
        var second = packs.Request("pack_ui");
        var other = packs.Request("pack_scene");

        // Three requests but two packs: the second request for pack_ui joins the retrieval already
        // started.
        Assert.Equal(2, _worker.Started);
        Assert.NotSame(first, second);
        Assert.Same(first.Retrieval, second.Retrieval);
        foreach (var request in new[] { first, second, other })
        {
            Assert.Equal(AssetPackStatus.Pending, request.Status);
            Assert.False(request.IsDone);
            Assert.Equal(0f, request.Progress);
            // Locate throws before the end, so a null from it means that a finished request has no
            // such entry to give.
            Assert.Throws<InvalidOperationException>(() => request.Locate("ui.bundle"));
        }

        _worker.RunAll();

        Assert.All(new[] { first, second, other }, r => Assert.Equal(AssetPackStatus.Completed, r.Status));
        Assert.Equal(Bytes("ui"), ReadAt(second.Locate("ui.bundle")!));
        Assert.Equal(Bytes("scene"), ReadAt(other.Locate("scene_main.velscene")!));
        // The finished retrieval is kept, so this request starts no worker and is done at once.
        var later = packs.Request("pack_ui");
        Assert.Equal(2, _worker.Started);
        Assert.True(later.IsDone);
        Assert.Equal(first.Locate("ui.bundle"), later.Locate("ui.bundle"));
    }

    /// <summary>
    /// "pack_UI" differs only in case and must fail even where the file system ignores case.
    /// "../pack_ui" ends as not found too and does not make Request throw.
    /// </summary>
    [Theory]
    [InlineData("pack_texture")]
    [InlineData("pack_UI")]
    [InlineData("../pack_ui")]
    [InlineData("")]
    public void A_pack_that_is_not_installed_is_not_found(string packName)
    {
        WritePack("pack_ui", ("ui.bundle", Bytes("ui")));
        var packs = ManualPacks();

        var request = packs.Request(packName);
        _worker.RunAll();

        Assert.Equal(AssetPackStatus.NotFound, request.Status);
        Assert.True(request.IsDone);
        // Progress reaches 1 here too, so it means finished, not successful.
        Assert.Equal(1f, request.Progress);
        Assert.Contains("not found", request.Error);
        Assert.Contains(packName, request.Error);
        Assert.Null(request.Locate("ui.bundle"));
    }

    [Fact]
    public void A_pack_not_found_is_looked_for_again_by_the_next_request()
    {
        var packs = ManualPacks();
        var missing = packs.Request("pack_ui");
        _worker.RunAll();
        WritePack("pack_ui", ("ui.bundle", Bytes("ui")));

        var retried = packs.Request("pack_ui");
        _worker.RunAll();

        // The old request keeps its result. A miss is not remembered, so the second request starts
        // the worker again.
        Assert.Equal(AssetPackStatus.NotFound, missing.Status);
        Assert.Equal(AssetPackStatus.Completed, retried.Status);
        Assert.Equal(2, _worker.Started);
    }

    [Fact]
    public void A_device_without_a_package_folder_has_no_packs()
    {
        var request = ManualPacks(folder: null).Request("pack_ui");
        _worker.RunAll();

        Assert.Equal(AssetPackStatus.NotFound, request.Status);
        Assert.Contains("pack_ui", request.Error);
    }

    [Fact]
    public void An_entry_the_pack_lacks_is_located_as_null()
    {
        WritePack("pack_ui", ("ui.bundle", Bytes("ui")), ("Sub/icon.bundle", Bytes("icon")));
        var packs = ManualPacks();
        var request = packs.Request("pack_ui");
        _worker.RunAll();

        Assert.Null(request.Locate("missing.bundle"));
        Assert.Null(request.Locate("icon.bundle"));
        // Resolved as a path this would be ui.bundle, but names are matched as they are written.
        Assert.Null(request.Locate("Sub/../ui.bundle"));
        Assert.Null(request.Locate(""));
        Assert.NotNull(request.Locate("Sub/icon.bundle"));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'P', (byte)'K', 3, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_damaged_pack_file_fails_with_its_reason(byte[] contents)
    {
        var path = _temp.File("pack_ui.pack");
        File.WriteAllBytes(path, contents);
        var packs = ManualPacks();

        var request = packs.Request("pack_ui");
        _worker.RunAll();

        // The file is there but cannot be read as a pack, so the status is Failed and not
        // NotFound, and the error names the file.
        Assert.Equal(AssetPackStatus.Failed, request.Status);
        Assert.True(request.IsDone);
        Assert.Contains(path, request.Error);
        Assert.Null(request.Locate("ui.bundle"));
    }

    [Fact]
    public void A_pack_file_truncated_after_writing_fails()
    {
        var path = WritePack("pack_ui", ("ui.bundle", Bytes("ui bytes")));
        // "ui bytes" is 8 bytes long; with the last 3 cut off the table still promises 8, but only
        // 5 are left.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^3]);

        var request = ManualPacks().Request("pack_ui");
        _worker.RunAll();

        Assert.Equal(AssetPackStatus.Failed, request.Status);
    }

    [Fact]
    public void Packs_are_found_beside_the_application_package()
    {
        var packagePath = _temp.File("client.apk");
        // Opened and closed without entries, the archive still becomes a valid, empty ZIP that
        // ApplicationPackage can open.
        using (ZipFile.Open(packagePath, ZipArchiveMode.Create))
        {
        }
        WritePack("pack_ui", ("ui.bundle", Bytes("ui")));
        using var package = ApplicationPackage.Open(packagePath);

        var packs = AssetPacks.BesidePackage(package);
        var request = packs.Request("pack_ui");
        // BesidePackage is given no worker to run by hand, so the test has to wait by polling.
        PollUntilDone(request);

        Assert.Equal(_temp.Path, packs.Folder);
        Assert.Equal(AssetPackStatus.Completed, request.Status);
        // Without a package there is no folder, the case in which requests end as not found.
        Assert.Null(AssetPacks.BesidePackage(null).Folder);
    }
}
