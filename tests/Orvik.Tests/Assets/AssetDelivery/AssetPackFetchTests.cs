/*
 * Checks how files are fetched out of asset packs into the cache folders. Creating a delivery
 * operation either reports a cached copy at once, refuses the name, or registers a request for the
 * pack in static dictionaries shared by all operations. The bundle manager then steps the
 * operations in its loading list, and finishing one writes the copy and reports its path. Tests
 * that build an operation by hand must add it to that list themselves, and the shared dictionaries
 * should be empty again when the work is done.
 */
using Orvik;
using Orvik_BundleAdapter;

namespace Tidepool.Orvik.Tests.Assets.AssetDelivery;

public class AssetPackFetchTests
{
    [Fact]
    public void Two_files_of_one_pack_share_one_retrieval()
    {
        using var device = AssetTestDevice.Start();
        device.WritePack("pack_ui", ("ui_a.bundle", AssetTestDevice.BundleBytes("ui_a.bundle")), ("ui_b.bundle", AssetTestDevice.BundleBytes("ui_b.bundle")));
        var paths = new List<string>();

        var first = new BundleDeliveryLoadOperation("ui_a.bundle", paths.Add);
        // The constructor alone registers the request, so it can be read before any step; the
        // second operation must find this same object instead of starting another retrieval.
        var request = AssetDeliveryLoadOperation.assetPackRequestDic["pack_ui"];
        var second = new BundleDeliveryLoadOperation("ui_b.bundle", paths.Add);
        AssetBundleManager.loadingOperations.AddRange([first, second]);

        var shared = Assert.Single(AssetDeliveryLoadOperation.assetPackRequestDic);
        Assert.Equal("pack_ui", shared.Key);
        Assert.Same(request, shared.Value);
        // The reference list holds the files still waiting on the pack, and both it and the
        // request are gone once the two files are finished.
        Assert.Equal(["ui_a.bundle", "ui_b.bundle"], AssetDeliveryLoadOperation.assetPackReferenceDic["pack_ui"]);

        Assert.True(device.StepUntil(() => AssetBundleManager.loadingOperations.Count == 0));
        var folder = BundleAdapter_AssetDelivery.GetBundleCacheFolder();
        // The pack's retrieval ends on a worker, possibly between the two operations' checks in one step, so either may report first.
        Assert.Equal([folder + "ui_a.bundle", folder + "ui_b.bundle"], paths.Order(StringComparer.Ordinal));
        Assert.All(paths, path => Assert.True(File.Exists(path)));
        Assert.Empty(AssetDeliveryLoadOperation.assetPackRequestDic);
        Assert.Empty(AssetDeliveryLoadOperation.assetPackReferenceDic);
    }

    [Fact]
    public void Two_bundles_of_one_pack_open_through_the_manager()
    {
        using var device = AssetTestDevice.Start();
        device.WritePack("pack_ui", ("ui_a.bundle", AssetTestDevice.BundleBytes("ui_a.bundle", "a")), ("ui_b.bundle", AssetTestDevice.BundleBytes("ui_b.bundle", "b")));

        AssetBundleManager.LoadAssetBundleAsync("ui_a.bundle");
        AssetBundleManager.LoadAssetBundleAsync("ui_b.bundle");
        // Both loads are queued before any step, so the manager's own path must share the
        // retrieval too.
        Assert.Single(AssetDeliveryLoadOperation.assetPackRequestDic);

        Assert.True(device.StepUntil(() => AssetBundleManager.loadingOperations.Count == 0));
        // The two bundles carry different texts, so a mix-up between entries of the pack would
        // show here.
        Assert.Equal("a", AssetBundleManager.GetLoadedAssetBundle("ui_a.bundle", out _)?.assetBundle?.LoadAsset<string>("greeting"));
        Assert.Equal("b", AssetBundleManager.GetLoadedAssetBundle("ui_b.bundle", out _)?.assetBundle?.LoadAsset<string>("greeting"));
        Assert.Empty(AssetDeliveryLoadOperation.assetPackRequestDic);
    }

    [Fact]
    public void A_cached_copy_is_used_at_once_without_the_pack()
    {
        using var device = AssetTestDevice.Start();
        var copy = BundleAdapter_AssetDelivery.GetBundleCacheFolder() + "ui.bundle";
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.WriteAllBytes(copy, AssetTestDevice.BundleBytes("ui.bundle", "cached"));
        string? reported = null;

        var fetch = new BundleDeliveryLoadOperation("ui.bundle", path => reported = path);

        // Reported from within the constructor: no step has run and the operation was never given
        // to the manager.
        Assert.Equal(copy, reported);
        Assert.True(fetch.isDone);
        Assert.Equal(1f, fetch.progress);
        Assert.Empty(AssetDeliveryLoadOperation.assetPackRequestDic);
        Assert.Contains(device.Lines, line => line.StartsWith(
            $"[Asset] AssetDeliveryLoadOperation. fileName;(ui.bundle), assetPackName:(pack_ui), \n    cachePath:({copy}), \n    oldFileExit:(True), urlCallback:(",
            StringComparison.Ordinal));
        Assert.Equal($"[BundleDeliveryLoadOperation:(pack_ui,ui.bundle, {copy}]", fetch.GetDebugInfo());

        // No pack exists at all: the manager still opens the bundle from the copy.
        var record = device.OpenThroughManager("ui.bundle", out var error);
        Assert.Equal("", error);
        // The text "cached" exists only in the copy written above, which shows where the bundle
        // was read from.
        Assert.Equal("cached", record?.assetBundle?.LoadAsset<string>("greeting"));
    }

    /// <summary>
    /// Covers a parent step, a rooted path, a parent step written with backslashes, and one that
    /// first enters a folder: ui/../../x.bundle goes down one level and up two, ending above the
    /// cache folder.
    /// </summary>
    [Theory]
    [InlineData("../escape.bundle")]
    [InlineData("/abs.bundle")]
    [InlineData("a\\..\\b.bundle")]
    [InlineData("ui/../../x.bundle")]
    public void A_name_that_would_leave_the_cache_folder_is_refused(string name)
    {
        using var device = AssetTestDevice.Start();
        var fetch = new BundleDeliveryLoadOperation(name, _ => Assert.Fail("no path may be reported"));

        Assert.True(fetch.isDone);
        Assert.Contains("would leave its folder", fetch.error);
        Assert.Empty(AssetDeliveryLoadOperation.assetPackRequestDic);
        // Finishing a refused operation must still neither call back, which would fail the test,
        // nor create the cache folder.
        fetch.OnFinished();
        Assert.False(Directory.Exists(BundleAdapter_AssetDelivery.GetBundleCacheFolder()));
    }

    [Fact]
    public void Movies_go_to_the_movie_folder()
    {
        using var device = AssetTestDevice.Start();
        // The bytes need not be a real movie, since they are only copied and compared.
        device.WritePack("pack_intro", ("intro.mp4", [9, 8, 7]));
        string? reported = null;

        var fetch = new VideoDeliveryLoadOperation("intro.mp4", path => reported = path);
        AssetBundleManager.loadingOperations.Add(fetch);
        Assert.True(device.StepUntil(() => AssetBundleManager.loadingOperations.Count == 0));

        Assert.Equal(BundleAdapter_AssetDelivery.GetMovieCacheFolder() + "intro.mp4", reported);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(reported!));
    }

    [Fact]
    public void InitAdapter_empties_both_cache_folders()
    {
        using var device = AssetTestDevice.Start();
        // The stale file lies in a subfolder, so emptying has to reach below the top level.
        var stale = BundleAdapter_AssetDelivery.GetBundleCacheFolder() + "old/ui.bundle";
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "old");

        BundleAdapter_AssetDelivery.InitAssetDeliveryAdapter();

        // Enumerating throws if the folder is absent, so this also shows that it was created again
        // after being deleted.
        Assert.Empty(Directory.EnumerateFileSystemEntries(BundleAdapter_AssetDelivery.GetBundleCacheFolder()));
        Assert.True(Directory.Exists(BundleAdapter_AssetDelivery.GetMovieCacheFolder()));
        Assert.Contains("[Asset] DeleteAndCreateCacheFolder :(" + BundleAdapter_AssetDelivery.GetBundleCacheFolder() + ")", device.Lines);
    }
}
