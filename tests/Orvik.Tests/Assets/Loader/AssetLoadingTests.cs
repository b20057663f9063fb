/*
 * Checks AssetLoader from request to callback, with real frames run by LoaderTestDevice. A request
 * made before the manager is ready waits, and later ones join a running request, start a load, or
 * are answered at once from the cache or from a kept failure. Tests write the bundles first, then
 * start the loader, and use RunUntil to step frames until the callbacks have arrived. Besides the
 * answers they watch the adapter's requests, the manager's loadingOperations and the bundle's
 * retain count, which show whether a new load took place.
 */
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;

namespace Tidepool.Orvik.Tests.Assets.Loader;

public sealed class AssetLoadingTests
{
    /// <summary>
    /// Records name, object and data of each answer in order of arrival, so a test can check the
    /// count as well as the content.
    /// </summary>
    private static ObjectCallback<T> Into<T>(List<(string Name, T? Obj, object? Data)> answers)
        where T : class => (name, obj, data) => answers.Add((name, obj, data));

    [Fact]
    public void Request_before_readiness_runs_after_it_with_its_own_arguments()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        var answers = new List<(string Name, TextAsset? Obj, object? Data)>();

        device.Start();
        AssetLoader.LoadAssetAsync("ui", "icon", Into(answers), "data", persistent: true);
        // The manager is not ready yet, so the request has to be held back together with its
        // callback data and persistent flag. Both are checked after the load.
        Assert.False(AssetBundleManager.HasLoadedInitBundle);
        device.RunUntil(() => answers.Count > 0);

        var (name, obj, data) = Assert.Single(answers);
        Assert.Equal(("icon", "data"), (name, data));
        Assert.Equal("icon", obj!.Text);
        Assert.True(AssetCache.Find("ui", "icon", false)!.persistent);
        Assert.Contains("Simulation Mode: Disabled", device.Bundles.LinesOf("Asset"));
    }

    [Fact]
    public void Requests_for_one_asset_share_one_load_and_a_cached_asset_answers_at_once()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        var order = new List<string>();

        // No frame runs between the three calls, so the second and third meet a request that is
        // still pending and join it. The result is one adapter request and three answers in the
        // order of asking.
        foreach (var who in new[] { "a", "b", "c" })
        {
            AssetLoader.LoadAssetAsync<TextAsset>("ui", "icon", (_, obj, data) => order.Add((string)data! + (obj != null)), who);
        }
        Assert.True(AssetLoader.IsAssetLoading("ui", "icon"));
        device.RunUntil(() => order.Count == 3);

        Assert.Equal(["aTrue", "bTrue", "cTrue"], order);
        Assert.Single(device.Bundles.Adapter.Requests, r => r.Name == "ui");
        // The retain belongs to the shared load and not to each caller, so three callers leave a
        // count of 1.
        Assert.Equal(1, AssetBundleManager.GetLoadedAssetBundle("ui", out _)!.m_referencedCount);
        Assert.False(AssetLoader.IsAssetLoading("ui", "icon"));
        Assert.True(AssetLoader.HasAsset("ui", "icon"));

        var entry = AssetCache.Find("ui", "icon", false)!;
        // Zeroing the timestamp makes it visible that an answer from the cache renews it. That
        // matters because ClearAllCachesBetween picks entries by this value.
        entry.lastRequestTimestamp = 0;
        AssetLoader.LoadAssetAsync<TextAsset>("ui", "icon", (_, obj, data) => order.Add((string)data! + (obj != null)), "d");
        // No frame has run since the call, so the answer came from inside LoadAssetAsync.
        Assert.Equal("dTrue", order[^1]);
        Assert.NotEqual(0, entry.lastRequestTimestamp);
        Assert.Empty(AssetBundleManager.loadingOperations);
    }

    [Fact]
    public void Failed_request_answers_at_once_without_a_new_load_until_failed_requests_are_cleared()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        var answers = new List<(string Name, Texture? Obj, object? Data)>();

        // A text asset asked for as a texture fails.
        AssetLoader.LoadAssetAsync("ui", "icon", Into(answers));
        device.RunUntil(() => answers.Count == 1);
        AssetLoader.LoadAssetAsync("ui", "icon", Into(answers), "again");

        // The kept failure answers the second caller with null and that caller's own data, and the
        // adapter still counts one request for the bundle.
        Assert.Equal(("icon", null, "again"), answers[1]);
        Assert.Single(device.Bundles.Adapter.Requests, r => r.Name == "ui");
        Assert.Empty(AssetBundleManager.loadingOperations);
        // A failed request that is still kept counts as loading here, so this method alone does
        // not tell whether work is going on.
        Assert.True(AssetLoader.IsAssetLoading("ui", "icon"));

        AssetCache.ClearAllCachesFailedRequests();
        AssetLoader.LoadAssetAsync("ui", "icon", Into(answers));
        // With the failure cleared the third call has to load again, so its answer is not there
        // until frames have run. The bundle is requested a second time as well.
        Assert.Equal(2, answers.Count);
        device.RunUntil(() => answers.Count == 3);
        Assert.Equal(2, device.Bundles.Adapter.Requests.Count(r => r.Name == "ui"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Variant_bundle_without_the_asset_falls_back_to_the_plain_bundle(bool activeVariant)
    {
        using var device = new LoaderTestDevice();
        // The variant bundle exists but holds only another asset, so with the variant active the
        // first attempt opens ui.en and finds no icon.
        var en = new BundleWriter("ui.en").AddText("other", AssetKind.Text, "en");
        var plain = new BundleWriter("ui").AddText("icon", AssetKind.Text, "plain");
        device.Bundles.WriteManifest(
            ManifestBundle.For("ui.en", device.Bundles.WriteBundle(en), [], "en"),
            ManifestBundle.For("ui", device.Bundles.WriteBundle(plain), []));
        device.Ready();
        AssetBundleManager.activeVariants = activeVariant ? ["en"] : null;
        var answers = new List<(string Name, TextAsset? Obj, object? Data)>();

        AssetLoader.LoadAssetAsync("ui", "icon", Into(answers));
        device.RunUntil(() => answers.Count > 0);

        // The caller hears a single answer. The failed variant attempt must not reach the callback
        // as a null result before the plain one arrives.
        Assert.Equal("plain", Assert.Single(answers).Obj!.Text);
        // Without an active variant, ui.en must not even be opened.
        Assert.Equal(activeVariant, device.Bundles.Adapter.Requests.Any(r => r.Name == "ui.en"));
        // Only the plain attempt's failure would be reported.
        Assert.Empty(device.Bundles.LinesOf("MissingAssets"));

        // Again: the failed variant request answers at once and the plain cache answers.
        AssetLoader.LoadAssetAsync("ui", "icon", Into(answers));
        Assert.Equal("plain", answers[1].Obj!.Text);
    }

    [Fact]
    public void Empty_names_answer_at_once_with_nothing()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        var answers = new List<(string Name, TextAsset? Obj, object? Data)>();

        AssetLoader.LoadAssetAsync("", "icon", Into(answers), 1);
        AssetLoader.LoadAssetAsync("ui", "", Into(answers), 2);

        // Both answers are there without running a frame. Each carries the asset name as it was
        // passed, even when empty, and its own data.
        Assert.Equal([("icon", null, 1), ("", null, 2)], answers);
        Assert.Empty(AssetBundleManager.loadingOperations);
    }

    [Fact]
    public void Requests_waiting_on_a_failed_manifest_bundle_are_answered_with_nothing()
    {
        // No bundle set is written on this device, so start-up cannot find its manifest bundle and
        // the requests made meanwhile can never be loaded.
        using var device = new LoaderTestDevice();
        var answers = new List<(string Name, TextAsset? Obj, object? Data)>();
        List<TextAsset>? subs = null;

        device.Start();
        AssetLoader.LoadAssetAsync("ui", "icon", Into(answers), "x");
        AssetLoader.LoadAllSubAssetsAsync<TextAsset>("ui", "icon", (_, objs, _) => subs = objs);
        // A level load passes no callback, so the empty loadingOperations at the end is the check
        // that covers it.
        AssetLoader.LoadLevel("scene_main.velscene", "Main", false);
        device.RunUntil(() => answers.Count > 0 && subs != null);

        Assert.Equal([("icon", null, "x")], answers);
        // A failed request for sub-assets gives an empty list, while one for a single asset gives
        // null.
        Assert.Empty(subs!);
        Assert.Empty(AssetBundleManager.loadingOperations);
    }

    [Fact]
    public void Quit_clears_the_cache_and_closes_every_bundle()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        TextAsset? icon = null;
        AssetLoader.LoadAssetAsync<TextAsset>("ui", "icon", (_, obj, _) => icon = obj);
        device.RunUntil(() => icon != null);
        Assert.Same(device.Component, AssetLoader.Get());

        // Quitting the player is the only trigger, so the clean-up has to come from the running
        // loader component. It covers the cached asset, its bundle and the bundle named Android,
        // which the test never asks for itself.
        device.Bundles.Player.Quit();

        Assert.Null(AssetCache.Find("ui", "icon", false));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("ui", out _));
        Assert.Contains(device.Bundles.Adapter.Closed, c => c.Name == "ui");
        Assert.Contains(device.Bundles.Adapter.Closed, c => c.Name == "Android");
        Assert.Null(AssetLoader.Get());
    }

    /// <summary>
    /// Single assets and sub-assets go through different calls with different callback types, so
    /// the destroyed-target rule is checked for both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_whose_component_was_destroyed_is_not_called(bool subAssets)
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        var listener = device.Bundles.Player.CreateObject("listener").AddComponent<Listener>();
        var others = 0;

        if (subAssets)
        {
            AssetLoader.LoadAllSubAssetsAsync<TextAsset>("ui", "icon", listener.OnAssets);
            AssetLoader.LoadAllSubAssetsAsync<TextAsset>("ui", "icon", (_, _, _) => others++);
        }
        else
        {
            AssetLoader.LoadAssetAsync<TextAsset>("ui", "icon", listener.OnAsset);
            AssetLoader.LoadAssetAsync<TextAsset>("ui", "icon", (_, _, _) => others++);
        }
        // The listener is destroyed after it was registered but before any frame delivers the
        // answer, so its state has to be checked when the callback is due.
        device.Bundles.Player.DestroyImmediate(listener);
        // The second listener waits on the same asset, and its call proves that skipping the
        // destroyed one does not end the delivery.
        device.RunUntil(() => others == 1);

        Assert.Equal(0, listener.Calls);
        Assert.Contains($"[System] Target for callback {(subAssets ? nameof(Listener.OnAssets) : nameof(Listener.OnAsset))} is null.", device.Bundles.Lines);
    }

    /// <summary>
    /// The methods must belong to a component, because a delegate's target is what ties a callback
    /// to an engine object that can be destroyed.
    /// </summary>
    private sealed class Listener : Tidepool.Engine.Component
    {
        public int Calls { get; private set; }

        public void OnAsset(string name, TextAsset? obj, object? callbackData) => Calls++;

        public void OnAssets(string name, List<TextAsset> objs, object? callbackData) => Calls++;
    }
}
