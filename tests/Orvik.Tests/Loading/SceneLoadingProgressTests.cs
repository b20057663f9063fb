/*
 * Checks how the loading screen turns pending loads into bar positions and when it calls back. The
 * bar works in slices: BeginLoading names a start and an end, and a progress from 0 to 1 is mapped
 * between them. Tests put PendingLoad objects into the static list of loading operations, set
 * their progress by hand and run frames to let the screen react. The same fixture covers showing
 * and hiding, unpacking and the timed tip line.
 */
using Orvik;
using Tidepool.Orvik.Tests.Assets.Loader;

namespace Tidepool.Orvik.Tests.Loading;

public sealed class SceneLoadingProgressTests : IDisposable
{
    private readonly LoaderTestDevice _device = new();
    private readonly LoadingScreen _screen;

    public SceneLoadingProgressTests()
    {
        _device.Bundles.WriteSet(("ui", [], null, ["icon"]));
        _device.Ready();
        _screen = new LoadingScreen(_device.Bundles.Player);
    }

    public void Dispose()
    {
        // The list is static, so loads a test left unfinished would otherwise count in the next
        // one.
        AssetBundleManager.loadingOperations.Clear();
        _device.Dispose();
    }

    /// <summary>A pending load whose progress the test sets; when it finishes it may start the next one.</summary>
    private sealed class PendingLoad : LoadOperation
    {
        public float Share { get; set; }

        public bool Done { get; set; }

        /// <summary>
        /// Lets a load queue its successor at the moment it finishes, as a load that reveals
        /// further work does.
        /// </summary>
        public PendingLoad? StartsWhenFinished { get; init; }

        public override bool isDone => Done;

        public override float progress => Done ? 1f : Share;

        public override void Update()
        {
        }

        public override void OnFinished()
        {
            if (StartsWhenFinished is { } next)
            {
                AssetBundleManager.loadingOperations.Add(next);
            }
        }

        public override string GetDebugInfo() => "pending load";
    }

    private void Frames(int count) => _device.Bundles.Player.RunFrames(count);

    [Fact]
    public void A_slice_shows_the_batch_progress_and_both_phases_pass_before_the_bar_runs_on_to_one()
    {
        var second = new PendingLoad();
        var first = new PendingLoad { Share = 0.5f, StartsWhenFinished = second };
        AssetBundleManager.loadingOperations.Add(first);
        var calls = 0;

        _screen.Component.BeginLoading(() => calls++, 0.9f, 0.95f, autoFillLastEnd: true);
        Frames(3);
        // Half of the batch counts as 0.5 * 0.99 of the slice: 0.9 + 0.05 * 0.495 = 0.92475.
        // Pending loads alone therefore don't bring the bar quite to the slice's end.
        Assert.Equal(0.9f + (0.05f * 0.5f * 0.99f), _screen.Bar, 5);
        Assert.Equal("UPDATE_LOADING", _screen.State);

        // The load that the first one starts as it finishes belongs to the second phase.
        first.Done = true;
        Frames(5);
        // The first load is done, but the one it started is still pending, so the callback has to
        // wait.
        Assert.Equal(0, calls);
        second.Done = true;
        Frames(3);
        Assert.Equal(1, calls);

        // autoFillLastEnd has moved the slice on to 0.95 to 1, so half of it is 0.975.
        _screen.Component.SetProgress(0.5f, 0, 0);
        Assert.Equal(0.975f, _screen.Bar, 5);
        var lines = _device.Bundles.LinesOf("SceneLoading").ToList();
        Assert.Contains(lines, l => l.StartsWith("SceneLoading.BeginLoading. start:(0.9), end:(0.95), autoFillLastEnd,True, time,", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("SceneLoading.WaitForLoading .end Wait For second Process: time,", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("SceneLoading.End Wait For. start:(0.95), end:(1), time,", StringComparison.Ordinal));
    }

    /// <summary>
    /// With autofill the next slice runs from 0.6 to 1, so full progress gives 1. Without it the
    /// slice stays 0.2 to 0.6, and full progress gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.6f)]
    public void Without_pending_loads_each_phase_takes_one_frame_and_the_callback_still_runs(bool autoFillLastEnd, float endOfNextSlice)
    {
        var calls = 0;

        _screen.Component.BeginLoading(() => calls++, 0.2f, 0.6f, autoFillLastEnd);
        Frames(1);
        Assert.Equal(0, calls);
        Frames(1);
        Assert.Equal(1, calls);
        // Further frames must not run the callback a second time.
        Frames(3);
        Assert.Equal(1, calls);

        _screen.Component.SetProgress(1f, 0, 0);
        Assert.Equal(endOfNextSlice, _screen.Bar, 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.2f, 0.6f, 0.2f)]
    public void Showing_again_restarts_a_slice_that_ended_at_one_and_keeps_any_other(float start, float end, float barAfterShow)
    {
        _screen.Component.BeginLoading(null, start, end, autoFillLastEnd: false);
        Frames(3);

        _screen.Component.Show(false);
        Assert.All(_screen.Root.Transform.Children, child => Assert.False(child.SceneObject.ActiveSelf));
        // Progress 0 lands on the slice's start, which is 0 in the first case and 0.2 in the
        // second.
        _screen.Component.SetProgress(0f, 0, 0);
        _screen.Component.Show(true);

        Assert.All(_screen.Root.Transform.Children, child => Assert.True(child.SceneObject.ActiveSelf));
        Assert.Equal(barAfterShow, _screen.Bar, 5);
        _screen.Component.SetProgress(0.5f, 0, 0);
        // The slice must still hold after showing: half of 0.2 to 0.6 is 0.4, and half of 0 to 1
        // is 0.5.
        Assert.Equal(start + ((end - start) * 0.5f), _screen.Bar, 5);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.6f, true)]
    public void The_game_decides_from_the_slice_start_whether_loading_shows_the_tip_area(float start, bool shown)
    {
        _screen.Tip.SetActive(false);
        var asked = new List<float>();
        // The callback records its argument as well as answering, so the test can check that it
        // was asked once and given the slice's start.
        _screen.Component.m_CheckAllowShowTip = from =>
        {
            asked.Add(from);
            return from >= 0.5f;
        };

        _screen.Component.BeginLoading(null, start, 1f, autoFillLastEnd: false);

        Assert.Equal([start], asked);
        Assert.Equal(shown, _screen.Tip.ActiveSelf);
    }

    [Fact]
    public void A_hidden_screen_leaves_its_bar_and_tip_line_alone()
    {
        _screen.Component.m_GetRandomTip = () => "tip";
        // Unpacking would set the bar to 0 in the next frame if the screen were visible, so 0.7 is
        // set after it and must survive.
        _screen.Component.BeginUnZip(null);
        _screen.Component.SetProgress(0.7f, 0, 0);
        _screen.Component.Show(false);

        Frames(3);

        Assert.Equal(0.7f, _screen.Bar, 5);
        Assert.Equal("", _screen.TipLine.Value);
    }

    [Fact]
    public void Unpacking_shows_its_text_and_an_empty_bar()
    {
        _screen.Component.SetProgress(0.7f, 0, 0);

        _screen.Component.BeginUnZip(null);
        Frames(1);

        Assert.Equal(GameStrings.Get("UPDATE_DECOMPRESS_ZIP"), _screen.State);
        Assert.Equal(0f, _screen.Bar);
    }

    [Fact]
    public void The_tip_line_takes_a_new_tip_two_to_three_seconds_after_the_last()
    {
        var tips = 0;
        _screen.Component.m_GetRandomTip = () => $"tip {++tips}";
        // A fraction of 0.5 makes the delay 2 + 0.5 seconds, which is 150 frames. The checks fall
        // after 141 and 161 frames, on either side of the change.
        _screen.Component.Random = new FixedRandom(fraction: 0.5f);

        // The first tip needs no delay and appears in the first frame.
        Frames(1);
        Assert.Equal("tip 1", _screen.TipLine.Value);
        // 2.5 s at 60 frames a second.
        Frames(140);
        Assert.Equal("tip 1", _screen.TipLine.Value);
        Frames(20);
        Assert.Equal("tip 2", _screen.TipLine.Value);
    }
}
