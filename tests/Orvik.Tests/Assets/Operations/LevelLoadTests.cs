/*
 * Runs level loads against a small bundle on a test device and checks the result in the player's
 * scenes, the asset cache and the bundle manager. Each test goes through StartLevel, which steps
 * the device until the operation queue is empty, so the assertions see a finished load. The queue,
 * the cache and the loaded bundles are reached through static classes, so a test creates its
 * device before touching them.
 */
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Orvik.Tests.Assets.Manager;

namespace Tidepool.Orvik.Tests.Assets.Operations;

public sealed class LevelLoadTests
{
    /// <summary>
    /// The bundle holds just Main and Extra, so a different level name drives the failure path. The
    /// operation is returned because it has left the queue by then and its error can be read
    /// nowhere else here.
    /// </summary>
    private static LevelLoadOperation StartLevel(BundleTestDevice device, string level, bool additive)
    {
        var writer = new BundleWriter("scenes")
            .AddText("Assets/Scenes/Main.scene", AssetKind.Scene, """{ "name": "Main", "objects": [] }""")
            .AddText("Assets/Scenes/Extra.scene", AssetKind.Scene, """{ "name": "Extra", "objects": [] }""");
        device.WriteManifest(ManifestBundle.For("scenes", device.WriteBundle(writer)));
        device.Ready();
        AssetBundleManager.LoadAssetBundleAsync("scenes");
        var operation = new LevelLoadOperation("scenes", level, additive);
        AssetBundleManager.loadingOperations.Add(operation);
        // A failed operation leaves the queue too, so this wait also ends for an unknown level.
        device.StepUntil(() => AssetBundleManager.loadingOperations.Count == 0);
        return operation;
    }

    [Fact]
    public void Level_name_in_other_letter_case_loads_the_scene_and_keeps_the_bundle_through_the_cache()
    {
        using var device = new BundleTestDevice();

        var operation = StartLevel(device, "main", additive: false);

        Assert.True(string.IsNullOrEmpty(operation.error));
        Assert.Equal("Main", device.Player.Scenes.Active.Name);
        var entry = AssetCache.Find("scenes", "main", false)!;
        Assert.True(entry.persistent);
        // The entry carries no asset; it stands for the level's use of the bundle, which is why
        // the bundle is still loaded below.
        Assert.Null(entry.assetObject);
        Assert.NotNull(AssetBundleManager.GetLoadedAssetBundle("scenes", out _));
        // The text keeps the requested spelling "main", not the scene's own name "Main".
        Assert.Equal("[LevelLoadOperation:(main,False)]", operation.GetDebugInfo());
    }

    [Fact]
    public void Additive_level_joins_the_loaded_scenes()
    {
        using var device = new BundleTestDevice();
        var before = device.Player.Scenes.Loaded.Count;

        StartLevel(device, "Extra", additive: true);

        Assert.Equal(before + 1, device.Player.Scenes.Loaded.Count);
        Assert.NotNull(device.Player.Scenes.Find("Extra"));
    }

    [Fact]
    public void Unknown_level_fails_and_releases_the_bundle()
    {
        using var device = new BundleTestDevice();

        var operation = StartLevel(device, "Nowhere", additive: false);

        // The message is the requested level name followed by a fixed text, compared character for
        // character.
        Assert.Equal("Nowhere is not a valid sence path", operation.error);
        Assert.Contains("Nowhere is not a valid sence path", device.LinesOf("Asset"));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("scenes", out _));
        Assert.Null(AssetCache.Find("scenes", "Nowhere", false));
    }
}
