/*
 * Checks a bundle request from the choice of file to the opened bundle. A request whose file
 * exists opens it directly; otherwise it queues a delivery operation that copies the file out of
 * its pack, and opens the copy. Some tests hold the request themselves and must call its Update
 * beside the manager's step, while the others go through the manager, which does both. Failures
 * are read from the error text the manager keeps for the bundle.
 */
using Orvik;
using Orvik_BundleAdapter;
using Tidepool.Orvik.Tests.Core.Files;

namespace Tidepool.Orvik.Tests.Assets.AssetDelivery;

public class BundleRequestTests
{
    [Fact]
    public void A_bundle_at_its_path_opens_without_the_pack_service()
    {
        using var device = AssetTestDevice.Start();
        var path = device.Device.PathOf("ui.bundle");
        File.WriteAllBytes(path, AssetTestDevice.BundleBytes("ui.bundle"));

        var request = new BundleRequest_AssetDelivery("ui.bundle", path);
        Assert.Equal(path, request.bundleFilePath);
        // An empty loading list means that the constructor queued no fetch, since the file was
        // found at its path.
        Assert.Empty(AssetBundleManager.loadingOperations);
        Assert.Equal(0f, request.progress);

        Assert.True(device.StepUntil(() =>
        {
            // The manager does not know this request, so the test has to advance it by hand in
            // each frame.
            request.Update();
            return request.isDone;
        }));
        Assert.Equal("", request.error);
        Assert.Equal(1f, request.progress);
        Assert.Equal("ui.bundle", request.assetBundle?.Name);
        Assert.Empty(AssetDeliveryLoadOperation.assetPackRequestDic);
        Assert.False(Directory.Exists(BundleAdapter_AssetDelivery.GetBundleCacheFolder()));
    }

    [Fact]
    public void A_missing_file_is_copied_from_its_pack_then_opened()
    {
        using var device = AssetTestDevice.Start();
        var bytes = AssetTestDevice.BundleBytes("ui.bundle", "from the pack");
        // The pack holds a second entry, so the right one must be picked by name.
        device.WritePack("pack_ui", ("ui.bundle", bytes), ("ui_other.bundle", [1, 2, 3]));

        var record = device.OpenThroughManager("ui.bundle", out var error);

        Assert.Equal("", error);
        Assert.NotNull(record?.assetBundle);
        Assert.Equal("from the pack", record.assetBundle.LoadAsset<string>("greeting"));
        var copy = BundleAdapter_AssetDelivery.GetBundleCacheFolder() + "ui.bundle";
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        Assert.Empty(AssetDeliveryLoadOperation.assetPackRequestDic);
        Assert.Empty(AssetDeliveryLoadOperation.assetPackReferenceDic);
    }

    [Fact]
    public void A_request_waits_for_the_copy_even_when_the_pack_is_already_retrieved()
    {
        using var device = AssetTestDevice.Start();
        device.WritePack("pack_ui", ("ui.bundle", AssetTestDevice.BundleBytes("ui.bundle")));
        // Nothing lies at this path, so the constructor itself queues the fetch that the next line
        // picks up.
        var request = new BundleRequest_AssetDelivery("ui.bundle", device.Device.PathOf("missing/ui.bundle"));
        var fetch = Assert.Single(AssetBundleManager.loadingOperations);
        // Runs the player directly instead of through StepUntil, so the manager never steps and
        // cannot finish the operation. This holds the fetch at the point where the pack is ready
        // but no copy has been written.
        Assert.True(device.Device.Player.RunUntil(() => fetch.isDone, TestDevice.MaxFrames));

        // The pack is there, but the copy is only written when the fetch finishes.
        Assert.Equal(0.95f, fetch.progress);
        // Updating now must change nothing: the path stays empty until the copy exists, and the
        // request neither opens nor fails early.
        request.Update();
        Assert.False(request.isDone);
        Assert.Equal("", request.bundleFilePath);

        Assert.True(device.StepUntil(() =>
        {
            request.Update();
            return request.isDone;
        }));
        Assert.Equal(BundleAdapter_AssetDelivery.GetBundleCacheFolder() + "ui.bundle", request.bundleFilePath);
        Assert.Equal("ui.bundle", request.assetBundle?.Name);
    }

    [Fact]
    public void A_bundle_in_a_folder_comes_from_the_pack_of_its_file_name()
    {
        using var device = AssetTestDevice.Start();
        // The pack name comes from icons_a.bundle alone, giving pack_icons, while the entry and
        // the cached copy keep the ui/ folder.
        device.WritePack("pack_icons", ("ui/icons_a.bundle", AssetTestDevice.BundleBytes("ui/icons_a.bundle", "icons")));

        var record = device.OpenThroughManager("ui/icons_a.bundle", out var error);

        Assert.Equal("", error);
        Assert.Equal("icons", record?.assetBundle?.LoadAsset<string>("greeting"));
        Assert.True(File.Exists(BundleAdapter_AssetDelivery.GetBundleCacheFolder() + "ui/icons_a.bundle"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_pack_or_entry_fails_the_bundle(bool packExists)
    {
        using var device = AssetTestDevice.Start();
        if (packExists)
        {
            device.WritePack("pack_ui", ("ui_other.bundle", AssetTestDevice.BundleBytes("ui_other.bundle")));
        }

        var record = device.OpenThroughManager("ui.bundle", out var error);

        // A missing pack and a missing entry give the same message, so a caller cannot tell them
        // apart by the text.
        const string Missing = "didn't find target asset(ui.bundle) in asset pack:(pack_ui)";
        Assert.Null(record);
        Assert.Equal("Failed downloading bundle ui.bundle: " + Missing, error);
        // Only the start is compared, because the line goes on with a time that varies.
        Assert.Contains(device.Lines, line => line.StartsWith("[MissingAssets] " + Missing + ", Time:(", StringComparison.Ordinal));
        Assert.False(File.Exists(BundleAdapter_AssetDelivery.GetBundleCacheFolder() + "ui.bundle"));
        // A failed fetch must also drop its shared request, or a later load would find the failed
        // one.
        Assert.Empty(AssetDeliveryLoadOperation.assetPackRequestDic);
    }

    [Fact]
    public void A_pack_entry_that_is_no_bundle_fails_at_the_open()
    {
        using var device = AssetTestDevice.Start();
        // The entry exists, so the fetch succeeds and the failure comes only when the copy is
        // opened; the manager puts the same "Failed downloading" prefix before it.
        device.WritePack("pack_ui", ("ui.bundle", [1, 2, 3, 4]));

        var record = device.OpenThroughManager("ui.bundle", out var error);

        Assert.Null(record);
        Assert.Equal("Failed downloading bundle ui.bundle: ui.bundle is not a valid asset bundle. AssetBundleCreateOperation.OnFinished", error);
    }
}
