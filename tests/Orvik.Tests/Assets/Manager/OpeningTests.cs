/*
 * Checks the life of a bundle in AssetBundleManager, from request through sharing, dependencies
 * and failure to release and cleanup. A load finishes only while the manager is stepped, so tests
 * request, step until a condition holds, and then look at the record and its reference count. The
 * adapter's lists of requests and closings show what really reached the files, which tells a
 * shared load from a repeated one. Requests and unloads must balance: the bundle closes when its
 * count reaches zero.
 */
using Orvik;
using Tidepool.Engine.Assets;

namespace Tidepool.Orvik.Tests.Assets.Manager;

public sealed class OpeningTests
{
    [Fact]
    public void Requests_in_flight_share_one_load_and_open_bundle_answers_at_once()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["a"]));
        device.Ready();
        var calls = new List<string>();

        AssetBundleManager.LoadAssetBundleAsync("ui", b => calls.Add("1:" + b.Name));
        AssetBundleManager.LoadAssetBundleAsync("ui", b => calls.Add("2:" + b.Name));
        // The load is still in flight, so neither callback may run inside the request call.
        Assert.Empty(calls);
        device.StepUntil(() => AssetBundleManager.GetLoadedAssetBundle("ui", out _) != null);

        Assert.Equal(["1:ui", "2:ui"], calls);
        var record = AssetBundleManager.GetLoadedAssetBundle("ui", out var error)!;
        Assert.Equal("", error);
        // Each waiting request counts as one reference, although Single on the adapter's requests
        // proves that the file was opened once.
        Assert.Equal(2, record.m_referencedCount);
        Assert.Equal(device.Player.Application.DataPath + "!assets/Android/ui", device.Adapter.Requests.Single(r => r.Name == "ui").Path);
        Assert.True(AssetBundleManager.HasAsset("ui", "a"));
        Assert.False(AssetBundleManager.HasAsset("ui", "b"));

        AssetBundleManager.LoadAssetBundleAsync("ui", b => calls.Add("3:" + b.Name));
        // For an open bundle the callback runs before the request returns, with no step in
        // between, and the count goes from 2 to 3.
        Assert.Equal("3:ui", calls[^1]);
        Assert.Equal(3, record.m_referencedCount);
        Assert.Single(device.Adapter.Requests, r => r.Name == "ui");
    }

    [Fact]
    public void Release_to_zero_closes_keeping_loaded_assets_and_unknown_names_are_ignored()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["a"]));
        device.Ready();
        AssetBundleManager.LoadAssetBundleAsync("ui");
        AssetBundleManager.LoadAssetBundleAsync("ui");
        device.StepUntil(() => AssetBundleManager.HasAsset("ui", "a"));

        AssetBundleManager.UnloadAssetBundle("nothing");
        AssetBundleManager.UnloadAssetBundle("ui");
        // The unknown name is ignored and the first release takes the count from 2 to 1, so
        // nothing has closed yet.
        Assert.Empty(device.Adapter.Closed);
        AssetBundleManager.UnloadAssetBundle("ui");

        // The second release reaches zero. The false means that assets already loaded from the
        // bundle are kept alive.
        Assert.Equal([("ui", false)], device.Adapter.Closed);
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("ui", out _));
        Assert.Contains("ui has been unloaded successfully", device.LinesOf("Asset"));
        // The record is gone by now, so one unload too many must not reach the adapter again.
        AssetBundleManager.UnloadAssetBundle("ui");
        Assert.Single(device.Adapter.Closed);
    }

    [Fact]
    public void Dependencies_open_with_the_bundle_and_are_released_at_its_first_unload()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("base", [], null, ["b"]), ("mid", ["base"], null, ["m"]), ("top", ["mid"], null, ["t"]));
        device.Ready();

        AssetBundleManager.LoadAssetBundleAsync("top");
        AssetBundleManager.LoadAssetBundleAsync("top");
        device.StepUntil(() => AssetBundleManager.GetLoadedAssetBundle("top", out _) != null);

        // top was requested twice, yet its dependencies hold one reference each: they are retained
        // once for the bundle, not once per request.
        Assert.Equal(1, AssetBundleManager.GetLoadedAssetBundle("mid", out _)!.m_referencedCount);
        Assert.Equal(1, AssetBundleManager.GetLoadedAssetBundle("base", out _)!.m_referencedCount);
        AssetBundleManager.UnloadAssetBundle("top");
        // The first unload takes top from 2 to 1 and leaves it open, but already releases mid and
        // base, which drop from 1 to 0 and close. The second unload closes top alone.
        Assert.Equal(["mid", "base"], device.Adapter.Closed.Select(c => c.Name));
        AssetBundleManager.UnloadAssetBundle("top");
        Assert.Equal(["mid", "base", "top"], device.Adapter.Closed.Select(c => c.Name));
    }

    [Fact]
    public void Failed_bundle_reports_to_waiters_and_dependents_until_requested_anew()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("dep", [], null, ["d"]), ("top", ["dep"], null, ["t"]));
        device.Ready();
        var depPath = Path.Combine(device.BundleFolder, "dep");
        var bytes = File.ReadAllBytes(depPath);
        // Deleting the file after Ready leaves dep listed in the manifest, so the manager tries to
        // open it and fails.
        File.Delete(depPath);
        var called = false;

        AssetBundleManager.LoadAssetBundleAsync("dep", _ => called = true);
        AssetBundleManager.LoadAssetBundleAsync("top");
        // The wait is on the list, since a bundle that fails never becomes available to wait for.
        device.StepUntil(() => AssetBundleManager.loadingOperations.Count == 0);

        Assert.False(called);
        AssetBundleManager.GetLoadedAssetBundle("dep", out var own);
        Assert.StartsWith("Failed downloading bundle dep: no file at ", own);
        // top's own file is fine, but it counts as unavailable while a dependency has failed, and
        // it reports that dependency's error.
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("top", out var viaDependency));
        Assert.Equal(own, viaDependency);
        Assert.Contains(device.LinesOf("Asset"), l => l.StartsWith("no file at ", StringComparison.Ordinal));

        File.WriteAllBytes(depPath, bytes);
        AssetBundleManager.LoadAssetBundleAsync("dep");
        // A new request drops the old error at once, before the load has finished, so the bundle
        // reads as pending and not as failed.
        AssetBundleManager.GetLoadedAssetBundle("dep", out var cleared);
        Assert.Equal("", cleared);
        // top becomes available without being requested again, once dep is open.
        device.StepUntil(() => AssetBundleManager.GetLoadedAssetBundle("top", out _) != null);
    }

    [Fact]
    public void Cleanup_destroys_open_bundles_and_forgets_loads_but_stays_ready()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["a"]), ("other", [], null, ["o"]));
        device.Ready();
        AssetBundleManager.LoadAssetBundleAsync("ui");
        device.StepUntil(() => AssetBundleManager.HasAsset("ui", "a"));
        // This load is still running when Cleanup comes. It is forgotten, and as it never opened
        // it is missing from the closed list below.
        AssetBundleManager.LoadAssetBundleAsync("other");

        AssetBundleManager.Cleanup();

        Assert.Equal(["Android", "ui"], device.Adapter.Closed.Select(c => c.Name).Order(StringComparer.Ordinal));
        // Cleanup destroys the loaded assets too, unlike a release to zero, which passes false.
        Assert.All(device.Adapter.Closed, c => Assert.True(c.DestroyLoaded));
        Assert.Empty(AssetBundleManager.loadingOperations);
        // The manifest bundle has been closed, but the manifest read from it is kept, so names can
        // still be looked up without a new Initialize.
        Assert.True(AssetBundleManager.HasLoadedInitBundle);
        Assert.True(AssetBundleManager.HasAssetBundle("ui"));
    }

    [Fact]
    public void Packaged_copy_is_replaced_by_the_update_cache_copy()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["packaged"]));
        var host = device.Player.CreateObject("OrvikSingletonManagers");
        var updates = host.AddComponent<UpdateManager>();
        var cached = updates.CachedFilePath("Android/ui");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // The two copies hold differently named assets, so the asset found later tells which file
        // was opened.
        new BundleWriter("ui").AddText("updated", AssetKind.Text, "u").WriteTo(cached);
        device.Ready();

        AssetBundleManager.LoadAssetBundleAsync("ui");
        device.StepUntil(() => AssetBundleManager.GetLoadedAssetBundle("ui", out _) != null);

        Assert.True(AssetBundleManager.HasAsset("ui", "updated"));
        Assert.Equal(cached, device.Adapter.Requests.Single(r => r.Name == "ui").Path);
    }

    [Fact]
    public void Request_made_from_a_finish_callback_is_answered_too()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["a"]));
        device.Ready();
        var inner = false;

        // The inner request is made while the outer one is still being answered. It must not be
        // lost between the load that is ending and the open bundle, and it adds a second
        // reference.
        AssetBundleManager.LoadAssetBundleAsync("ui", _ => AssetBundleManager.LoadAssetBundleAsync("ui", _ => inner = true));
        device.StepUntil(() => AssetBundleManager.GetLoadedAssetBundle("ui", out _) != null);

        Assert.True(inner);
        Assert.Equal(2, AssetBundleManager.GetLoadedAssetBundle("ui", out _)!.m_referencedCount);
    }
}
