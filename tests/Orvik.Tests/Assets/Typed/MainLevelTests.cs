/*
 * Loads the built game's Main level through AssetLoaderEx and unloads it again, using the bundle
 * adapter's records of requested and closed bundles as evidence. The content is copied into the
 * bundle folder before the device starts, and the checks on opened bundles come before the unload.
 */
using LoaderEx_AOT;
using Orvik;
using Tidepool.Engine.UI;
using Tidepool.Orvik.Tests.Assets.Loader;

namespace Tidepool.Orvik.Tests.Assets.Typed;

public sealed class MainLevelTests
{
    private static readonly string[] s_dependencies = ["fonts.bundle", "ui.bundle", "texture_dynamic_tidepool.bundle"];

    [Fact]
    public void Main_loads_from_its_scene_bundle_with_its_dependencies_and_unloading_releases_them()
    {
        using var device = new LoaderTestDevice();
        GameContentBundles.BuildInto(device.Bundles.Root, device.Bundles.BundleFolder);
        device.Start();

        AssetLoaderEx.LoadLevel("Main", false);
        // Waiting for the empty queue as well as the scene name lets the loads queued so far
        // finish before the requests are read.
        device.RunUntil(() => device.Bundles.Player.Scenes.Active.Name == "Main" && AssetBundleManager.loadingOperations.Count == 0);

        var opened = device.Bundles.Adapter.Requests.Select(r => r.Name).ToList();
        // The position matters: exactly one request comes before the scene bundle, and the
        // dependencies may follow in whatever order.
        Assert.Equal("scene_main.velscene", opened[1]);
        Assert.All(s_dependencies, d => Assert.Contains(d, opened));
        var title = device.Bundles.Player.Find("Canvas/Title")!.GetComponent<Text>()!;
        Assert.Equal("Tidepool", title.Value.Trim());
        Assert.NotNull(AssetCache.Find("scene_main.velscene", "Main", false));
        // The loader component outlives the change of scene, although the level was not loaded
        // additively.
        Assert.Same(device.Component, AssetLoader.Get());

        Assert.True(AssetLoaderEx.UnloadLevel("Main"));

        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("scene_main.velscene", out _));
        var closed = device.Bundles.Adapter.Closed.Select(c => c.Name).ToList();
        Assert.Contains("scene_main.velscene", closed);
        // The lobby loads its loading screen as it starts; a bundle that prefab shares with the lobby stays open with it.
        var loadingScreenOpen = AssetBundleManager.GetLoadedAssetBundle("prefab_loading.bundle", out _) is not null;
        // A dependency passes if it was closed, or if it is still loaded while the loading
        // screen's bundle is too. With "prefab_loading.bundle" gone, all three must have been
        // closed.
        Assert.All(s_dependencies, b => Assert.True(
            closed.Contains(b) || (loadingScreenOpen && AssetBundleManager.GetLoadedAssetBundle(b, out _) is not null), $"{b} is neither closed nor shared"));
    }
}
