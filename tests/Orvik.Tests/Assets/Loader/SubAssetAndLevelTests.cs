/*
 * Drives sub-asset and level loading through AssetLoader with bundles written for each test, then
 * checks callbacks, log lines, cache entries and bundle reference counts. The bundles and their
 * manifest are written before the device starts, and frames are run until a visible result
 * appears. In these tests a sub-asset request answers through its callback and leaves no cache
 * entry, while a level load leaves an entry that holds the bundle open until it is cleared.
 */
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;

namespace Tidepool.Orvik.Tests.Assets.Loader;

public sealed class SubAssetAndLevelTests
{
    [Fact]
    public void Sub_assets_of_the_type_come_in_a_list_and_keep_the_bundle_retained_per_request()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        var answers = new List<(string Name, List<TextAsset> Objs, object? Data)>();

        AssetLoader.LoadAllSubAssetsAsync<TextAsset>("ui", "icon", (n, o, d) => answers.Add((n, o, d)), "data");
        AssetLoader.LoadAllSubAssetsAsync<TextAsset>("ui", "icon", (n, o, d) => answers.Add((n, o, d)), "more");
        device.RunUntil(() => answers.Count == 2);

        Assert.All(answers, a => Assert.Equal("icon", Assert.Single(a.Objs).Text));
        Assert.Equal(["data", "more"], answers.Select(a => a.Data));
        // With no cache entry to own the bundle, each of the two requests keeps its own reference,
        // hence the count of 2.
        Assert.Null(AssetCache.Find("ui", "icon", false));
        Assert.Equal(2, AssetBundleManager.GetLoadedAssetBundle("ui", out _)!.m_referencedCount);
    }

    [Fact]
    public void No_sub_asset_of_the_type_is_logged_and_still_answered()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        List<Texture>? objs = null;

        // The bundle holds icon only as a text asset, so asking for Texture finds nothing; the
        // callback still gets an empty list, not null.
        AssetLoader.LoadAllSubAssetsAsync<Texture>("ui", "icon", (_, o, _) => objs = o);
        device.RunUntil(() => objs != null);

        Assert.Empty(objs!);
        Assert.Contains("LoadAllSubAssetsAsync. finish :(ui.icon). didn't find any target (Texture) assets", device.Bundles.LinesOf("Asset"));
    }

    [Fact]
    public void Bundle_that_fails_to_open_answers_once_with_an_empty_list()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        var calls = 0;
        List<TextAsset>? objs = null;

        AssetLoader.LoadAllSubAssetsAsync<TextAsset>("missing", "icon", (_, o, _) => { calls++; objs = o; });
        device.RunUntil(() => AssetBundleManager.loadingOperations.Count == 0);
        // Extra frames after the list has drained give a wrongly repeated callback the chance to
        // show up in the count.
        device.Bundles.Player.RunFrames(3);

        Assert.Equal(1, calls);
        Assert.Empty(objs!);
    }

    [Fact]
    public void Sub_asset_request_falls_back_from_a_variant_without_the_asset()
    {
        using var device = new LoaderTestDevice();
        // With "en" active, a request for ui goes to ui.en first. That bundle holds only "other",
        // so the icon has to come from the plain ui bundle.
        device.Bundles.WriteManifest(
            ManifestBundle.For("ui.en", device.Bundles.WriteBundle("ui.en", "other"), [], "en"),
            ManifestBundle.For("ui", device.Bundles.WriteBundle("ui", "icon"), []));
        device.Ready();
        AssetBundleManager.activeVariants = ["en"];
        List<TextAsset>? objs = null;

        AssetLoader.LoadAllSubAssetsAsync<TextAsset>("ui", "icon", (_, o, _) => objs = o);
        device.RunUntil(() => objs != null);

        Assert.Equal("icon", Assert.Single(objs!).Text);
        // The miss in the variant is not reported, because the fallback still found the asset.
        Assert.DoesNotContain(device.Bundles.LinesOf("Asset"), l => l.StartsWith("LoadAllSubAssetsAsync. finish", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_requested_before_readiness_loads_from_its_bundle_with_dependencies()
    {
        using var device = new LoaderTestDevice();
        var scenes = new BundleWriter("scenes").AddText("Assets/Scenes/Main.scene", AssetKind.Scene, """{ "name": "Main", "objects": [] }""");
        device.Bundles.WriteManifest(
            ManifestBundle.For("shared", device.Bundles.WriteBundle("shared", "s"), []),
            ManifestBundle.For("scenes", device.Bundles.WriteBundle(scenes), ["shared"]));

        // Start does not wait for the manifest, so the level request has to be held until the
        // manager is ready.
        device.Start();
        AssetLoader.LoadLevel("scenes", "Main", false);
        // The scene being active is not enough: the list must be empty too, so that the cache and
        // bundle checks run after the operations have finished.
        device.RunUntil(() => device.Bundles.Player.Scenes.Active.Name == "Main" && AssetBundleManager.loadingOperations.Count == 0);

        Assert.True(AssetCache.Find("scenes", "Main", false)!.persistent);
        Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle("scenes", out _));
        Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle("shared", out _));
        Assert.Same(device.Component, AssetLoader.Get());
    }

    [Fact]
    public void A_level_loaded_twice_still_closes_its_bundle_when_it_is_unloaded()
    {
        using var device = new LoaderTestDevice();
        var scenes = new BundleWriter("scenes").AddText("Assets/Scenes/Main.scene", AssetKind.Scene, """{ "name": "Main", "objects": [] }""");
        device.Bundles.WriteManifest(ManifestBundle.For("scenes", device.Bundles.WriteBundle(scenes), []));
        device.Ready();

        // The second pass repeats the load while the cache entry from the first is still there.
        // Both loads must end up sharing one entry and one reference.
        for (var load = 1; load <= 2; load++)
        {
            AssetLoader.LoadLevel("scenes", "Main", false);
            device.RunUntil(() => AssetBundleManager.loadingOperations.Count == 0 && AssetCache.HasItem("scenes", "Main", false));
        }
        Assert.Equal(1, AssetBundleManager.GetLoadedAssetBundle("scenes", out _)!.m_referencedCount);

        // Clearing the entry releases its single reference, 1 to 0, and that closes the bundle. A
        // reference left over from the second load would keep it open.
        Assert.True(AssetCache.ClearItem("scenes", "Main"));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("scenes", out _));
    }
}
