/*
 * Checks the load operations and the pass in AssetBundleManager.Update that steps them, finishes
 * the ones that are done and takes them off loadingOperations. The first tests follow real
 * requests into AssetCache, the callbacks and the bundle's reference count. The later ones put
 * Probe and Watcher objects straight into the list to pin the finishing order and what a callback
 * sees there. Callbacks may add or remove entries in the list while the pass is running over it,
 * so any change to the pass has to keep that working.
 */
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Orvik.Tests.Assets.Manager;
using Tidepool.Orvik.Tests.Core.Files;
using static Tidepool.Orvik.Tests.Assets.Operations.OperationTestSupport;

namespace Tidepool.Orvik.Tests.Assets.Operations;

public sealed class AssetLoadTests
{
    [Fact]
    public void Loaded_asset_goes_to_the_cache_and_the_waiting_callbacks_keeping_the_bundle()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("dep", [], null, ["d"]), ("ui", ["dep"], null, ["icon"]));
        device.Ready();

        var answers = RequestAsset<TextAsset>("ui", "icon", persistent: true);
        device.StepUntil(() => answers.Count > 0);

        var (name, asset) = Assert.Single(answers);
        Assert.Equal("icon", name);
        Assert.IsType<TextAsset>(asset);
        var cached = AssetCache.Find("ui", "icon", false)!;
        Assert.Same(asset, cached.assetObject);
        Assert.True(cached.persistent);
        // Success replaces the pending request with a cache entry, and the load's reference stays
        // on the bundle for as long as the asset is cached.
        Assert.False(AssetCache.HasRequest("ui", "icon"));
        Assert.Equal(1, AssetBundleManager.GetLoadedAssetBundle("ui", out _)!.m_referencedCount);
        Assert.Empty(AssetBundleManager.loadingOperations);
    }

    [Fact]
    public void Asset_of_another_type_fails_the_request_and_releases_the_bundle()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();

        // icon is stored as a text asset, so the bundle opens but gives no Texture. The waiting
        // callback is still answered, with null.
        var answers = RequestAsset<Texture>("ui", "icon");
        device.StepUntil(() => answers.Count > 0);

        Assert.Equal([("icon", null)], answers);
        // A failed request stays in the cache marked as failed, where a successful one is removed.
        Assert.True(AssetCache.GetRequest("ui", "icon", false)!.DidFail());
        // Nothing was cached to hold the bundle, so the load's reference is given back and the
        // count drops to zero, which closes it.
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("ui", out _));
        Assert.Contains(("ui", false), device.Adapter.Closed);
        Assert.Contains("Fatal Error: Failed to load bundle for icon. Should be in bundle ui.", device.LinesOf("MissingAssets"));
    }

    [Fact]
    public void Failed_variant_load_stays_silent()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui.en", [], "en", ["other"]));
        device.Ready();
        AssetBundleManager.activeVariants = ["en"];

        var answers = RequestAsset<TextAsset>("ui.en", "icon");
        device.StepUntil(() => answers.Count > 0);

        Assert.Equal([("icon", null)], answers);
        // The same kind of miss is logged for a plain bundle, but not here: the bundle belongs to
        // an active variant, and a miss there can still be made good from the base bundle.
        Assert.Empty(device.LinesOf("MissingAssets"));
    }

    [Fact]
    public void Load_whose_request_was_cleared_releases_the_bundle_and_calls_nobody()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();

        var answers = RequestAsset<TextAsset>("ui", "icon");
        // Taken away while the load is running, so there is nobody left to answer when it
        // finishes.
        AssetCache.RemoveRequest("ui", "icon", false);
        // The wait is on the list because no answer will come.
        device.StepUntil(() => AssetBundleManager.loadingOperations.Count == 0);

        Assert.Empty(answers);
        Assert.Null(AssetCache.Find("ui", "icon", false));
        // The load must still release the bundle, or the reference would be left with no owner.
        Assert.Contains(("ui", false), device.Adapter.Closed);
    }

    [Fact]
    public void Load_from_a_failed_bundle_takes_its_error_at_the_first_step_and_finishes_at_the_next()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        // Removed after Ready, so the manifest still lists ui and the manager stores an error for
        // it.
        File.Delete(Path.Combine(device.BundleFolder, "ui"));
        AssetBundleManager.LoadAssetBundleAsync("ui");
        device.StepUntil(() => AssetBundleManager.loadingOperations.Count == 0);
        var answers = new List<object?>();
        // The operation finds its callbacks through the request in AssetCache, so a test that
        // builds the operation by hand has to register one under the same bundle and asset names.
        var request = new CacheRequest(false);
        request.AddRequester((_, obj, _) => answers.Add(obj), null);
        AssetCache.AddRequest("ui", "icon", request, false);
        var operation = new AssetLoadFromBundleOperation<TextAsset>("ui", "icon");
        AssetBundleManager.loadingOperations.Add(operation);

        // This step only picks up the bundle's stored error, which makes the operation done with
        // progress 1. Being finished and taken off the list is checked after the next step.
        AssetBundleManager.Update();
        Assert.True(operation.isDone);
        Assert.StartsWith("Failed downloading bundle ui: no file at ", operation.error);
        Assert.Equal(1f, operation.progress);
        AssetBundleManager.Update();

        Assert.Empty(AssetBundleManager.loadingOperations);
        // The requester is called once, with null for the failed asset.
        Assert.Equal([null], answers);
    }

    [Fact]
    public void Create_operation_without_request_finishes_at_the_first_step()
    {
        using var device = new BundleTestDevice();
        var operation = new AssetBundleCreateOperation("ui", null);
        AssetBundleManager.loadingOperations.Add(operation);
        // With no request to wait for, it is done before any step, so a single Update both reports
        // the error and removes it.
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);

        AssetBundleManager.Update();

        Assert.Equal("ui is not a valid asset bundle. request is null", operation.error);
        Assert.Empty(AssetBundleManager.loadingOperations);
        Assert.Contains("ui is not a valid asset bundle. request is null", device.LinesOf("Asset"));
    }

    [Fact]
    public void Operations_done_in_the_same_frame_finish_in_list_order_and_later_ones_join_the_pass()
    {
        using var device = new BundleTestDevice();
        var order = new List<string>();
        var late = new Probe("late", order, null);
        // late is added while first is finishing, so it lands behind second. The same pass must
        // reach it, which gives first, second, late.
        AssetBundleManager.loadingOperations.Add(new Probe("first", order, late));
        AssetBundleManager.loadingOperations.Add(new Probe("second", order, null));

        AssetBundleManager.Update();

        Assert.Equal(["first", "second", "late"], order);
        Assert.Empty(AssetBundleManager.loadingOperations);
    }

    [Fact]
    public void Finishing_callbacks_see_the_list_without_the_operations_that_finished_before_them()
    {
        using var device = new BundleTestDevice();
        var seen = new List<string>();
        // Done and waiting operations are mixed, so removals in the middle of the list are covered
        // as well as those at its ends.
        Watcher[] operations = [new("a", true, seen), new("w1", false, seen), new("b", true, seen), new("c", true, seen), new("w2", false, seen), new("d", true, seen)];
        AssetBundleManager.loadingOperations.AddRange(operations);

        AssetBundleManager.Update();

        // A finishing operation still sees itself, but none that finished before it: b no longer
        // sees a, and c sees neither a nor b. Waiting ones stay in their places.
        Assert.Equal(["a: a w1 b c w2 d", "b: w1 b c w2 d", "c: w1 c w2 d", "d: w1 w2 d"], seen);
        Assert.Equal(["w1", "w2"], AssetBundleManager.loadingOperations.Select(o => o.GetDebugInfo()));
        // Operations that are already done are finished without an Update; the waiting ones get
        // exactly one in the pass.
        Assert.All(operations, o => Assert.Equal(o.isDone ? 0 : 1, o.Updates));
    }

    [Fact]
    public void Callbacks_that_remove_and_add_operations_leave_the_step_on_the_right_one()
    {
        using var device = new BundleTestDevice();
        var seen = new List<string>();
        Watcher w1 = new("w1", false, seen), w2 = new("w2", false, seen), w3 = new("w3", false, seen), late = new("late", true, seen);
        // Removes w1, which the pass has already stepped, and w3, which it has not reached. With
        // w1 gone everything after it moves forward one place, so a position that is not corrected
        // would skip w2.
        var a = new Watcher("a", true, seen, () => AssetBundleManager.loadingOperations.RemoveAll(o => o == w1 || o == w3));
        var b = new Watcher("b", true, seen, () => AssetBundleManager.loadingOperations.Add(late));
        AssetBundleManager.loadingOperations.AddRange([w1, a, w2, b, w3]);

        AssetBundleManager.Update();

        // a sees all five, then drops w1 and w3 and leaves the list itself: w2 b. b adds late and
        // leaves: w2 late. late finishes in the same pass, and only w2 remains.
        Assert.Equal(["a: w1 a w2 b w3", "b: w2 b", "late: w2 late"], seen);
        Assert.Equal([w2], AssetBundleManager.loadingOperations);
        // w1 was stepped before it was removed, w2 exactly once in spite of the shift, and w3
        // never.
        Assert.Equal((1, 1, 0), (w1.Updates, w2.Updates, w3.Updates));
        AssetBundleManager.Update();
        Assert.Equal(2, w2.Updates);
    }

    [Fact]
    public void Routine_waiting_on_an_operation_resumes_once_it_is_done()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        var answers = RequestAsset<TextAsset>("ui", "icon");
        // Taken from the list right after the request, before any step could finish and remove it.
        var operation = AssetBundleManager.loadingOperations.OfType<AssetLoadFromBundleOperation<TextAsset>>().Single();
        var resumedWithAsset = false;
        // The routine has to be waiting before the frames run, so that it is the operation's
        // completion that wakes it.
        RoutineHost.On(device.Player).StartRoutine(Wait());

        device.StepUntil(() => resumedWithAsset);
        Assert.Single(answers);

        System.Collections.IEnumerator Wait()
        {
            // Yielding the operation itself suspends the routine until it is done.
            yield return operation;
            // Stays false if the routine resumes without an asset, and then StepUntil fails the
            // test.
            resumedWithAsset = operation.GetAsset() != null;
        }
    }

    // Done at once; records its finish and may add another operation while finishing.
    private sealed class Probe(string name, List<string> order, LoadOperation? adds) : LoadOperation
    {
        public override bool isDone => true;

        public override float progress => 1f;

        public override void Update()
        {
        }

        public override void OnFinished()
        {
            order.Add(name);
            if (adds != null)
            {
                AssetBundleManager.loadingOperations.Add(adds);
            }
        }

        public override string GetDebugInfo() => name;
    }

    // Done or waiting as made; a finishing one writes down the pending list it sees, then may change it.
    private sealed class Watcher(string name, bool done, List<string> seen, Action? whileFinishing = null) : LoadOperation
    {
        public int Updates { get; private set; }

        public override bool isDone => done;

        public override float progress => done ? 1f : 0f;

        public override void Update() => Updates++;

        public override void OnFinished()
        {
            // Written down before the callback runs, so the line shows the list as the pass left
            // it and not the callback's own changes.
            seen.Add(name + ": " + string.Join(" ", AssetBundleManager.loadingOperations.Select(o => o.GetDebugInfo())));
            whileFinishing?.Invoke();
        }

        public override string GetDebugInfo() => name;
    }
}
