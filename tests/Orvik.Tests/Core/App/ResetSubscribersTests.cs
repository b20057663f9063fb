/*
 * Checks the order in which the framework's parts clear themselves on a reset, using a real bundle
 * with one loaded asset. Subscription follows creation, so the test creates the application, runs
 * a frame, adds the scene manager and then readies the loader. Two probes note whether the asset
 * is still cached, one during the scene manager's turn and one after all three.
 */
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Orvik.Tests.Assets.Loader;

namespace Tidepool.Orvik.Tests.Core.App;

public sealed class ResetSubscribersTests : IDisposable
{
    private readonly LoaderTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Strings_then_scene_manager_then_asset_loader_clear_on_reset_and_leave_when_destroyed()
    {
        _device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        var player = _device.Bundles.Player;
        var app = player.CreateObject("Application").AddComponent<ApplicationMgr>();
        player.RunFrame();
        var scenes = player.CreateObject("Scenes").AddComponent<SceneMgr>();
        _device.Ready();
        var loader = _device.Component!;
        TextAsset? icon = null;
        // Loaded as persistent, yet the reset is expected to drop it too.
        AssetLoader.LoadAssetAsync<TextAsset>("ui", "icon", (_, obj, _) => icon = obj, null, persistent: true);
        _device.RunUntil(() => icon is not null);
        var seen = new List<string>();
        SceneMgr.RegisterSceneUnloadedEvent((_, _, _) => seen.Add("scene manager: cached " + AssetCache.HasItem("ui", "icon")));
        app.Resetting += () => seen.Add("after: cached " + AssetCache.HasItem("ui", "icon") + ", open " + (AssetBundleManager.GetLoadedAssetBundle("ui", out _) is not null));

        // The string handler is static and has no target. The fourth subscriber is the test's own
        // probe, so it is left out.
        Assert.Equal(
            [(typeof(GameStrings), null), (typeof(SceneMgr), scenes), (typeof(AssetLoader), loader)],
            app.ResettingSubscribers().Take(3).Select(d => (d.Method.DeclaringType, d.Target)));
        app.ResetImmediately();

        Assert.Equal(["scene manager: cached True", "after: cached False, open False"], seen);
        Assert.True(AssetBundleManager.HasLoadedInitBundle, "the bundle manager stays ready");

        player.DestroyImmediate(loader);
        player.DestroyImmediate(scenes);
        Assert.Equal([typeof(GameStrings)], app.ResettingSubscribers().Take(1).Select(d => d.Method.DeclaringType));
        // The string handler and the test's probe remain.
        Assert.Equal(2, app.ResettingSubscribers().Length);
    }
}
