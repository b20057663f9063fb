/*
 * Checks how AssetLoader folds the pending load operations into one progress figure, and that a
 * routine waiting on progress ends once real loads finish. The first test puts FakeOperation
 * objects straight into the static AssetBundleManager.loadingOperations, so the arithmetic has
 * known inputs; the second loads a real bundle through frames.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Assets.Loader;

public sealed class ProgressTests
{
    private sealed class FakeOperation(float share, bool done = false) : LoadOperation
    {
        public bool Done { get; set; } = done;

        public override bool isDone => Done;

        public override float progress => Done ? 1f : share;

        public override void Update()
        {
        }

        public override void OnFinished()
        {
        }

        public override string GetDebugInfo() => "fake";
    }

    [Fact]
    public void Progress_counts_gone_operations_whole_and_pending_ones_at_most_99_percent()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        // Before readiness there is nothing to begin and progress is 0; once ready with no loads,
        // it is 1.
        Assert.False(AssetLoader.BeginProgress());
        Assert.Equal(0f, AssetLoader.CurrentProgress());
        device.Ready();
        Assert.Equal(1f, AssetLoader.CurrentProgress());
        var finished = new FakeOperation(0f, done: true);
        FakeOperation[] operations = [finished, new(0.5f), new(0.5f), new(0.5f)];
        AssetBundleManager.loadingOperations.AddRange(operations);

        Assert.True(AssetLoader.BeginProgress());
        Assert.Equal(4, AssetLoader.InProgressCount);
        AssetBundleManager.loadingOperations.Remove(finished);
        // The removed operation counts 1 and each pending one its progress times 0.99: (1 + 3 ×
        // 0.495) / 4 = 2.485 / 4 = 0.62125.
        Assert.Equal(0.62125f, AssetLoader.CurrentProgress(), 5);
        // The dropped operation keeps counting as complete.
        Assert.Equal(0.62125f, AssetLoader.CurrentProgress(), 5);

        // Done but still pending counts 0.99.
        operations[1].Done = true;
        Assert.Equal((1f + 0.99f + 2 * 0.495f) / 4, AssetLoader.CurrentProgress(), 5);

        // Ending the tracking gives 1 even though three fakes are still in the list.
        AssetLoader.EndProgress();
        Assert.Equal(1f, AssetLoader.CurrentProgress());
        // Two of the fakes never report done, so they have to be taken out by hand.
        AssetBundleManager.loadingOperations.Clear();
    }

    [Fact]
    public void Waiting_routine_ends_after_the_pending_loads_finish()
    {
        using var device = new LoaderTestDevice();
        device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        device.Ready();
        object? icon = null;
        AssetLoader.LoadAssetAsync<object>("ui", "icon", (_, obj, _) => icon = obj);
        var routine = device.Component!.StartRoutine(AssetLoader.CheckYieldWaitForLoadProgress());

        device.RunUntil(() => routine.IsFinished);

        Assert.NotNull(icon);
        Assert.Equal(1f, AssetLoader.CurrentProgress());
    }
}
