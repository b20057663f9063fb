/*
 * Checks what a mode switch cleans up on its way to the new scene: the capture rate, cached
 * assets, scene objects and memory. Each test gets its own SceneTestDevice, registers scenes and
 * requests a mode through the static SceneMgr; the request is carried out only as frames run.
 * Modes are numbered by order of registration, so scenes go in before a frame acts on the request.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class CleanUpTests : IDisposable
{
    private readonly SceneTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void A_switch_resets_capture_rate_clears_the_cache_but_persistent_entries_and_destroys_what_the_last_predicate_picks()
    {
        _device.Register("A");
        _device.Player.Time.CaptureFrameRate = 30;
        AssetCache.Add("ui", "kept", true, new object());
        AssetCache.Add("ui", "dropped", false, new object());
        var doomed = _device.Player.CreateObject("doomed");
        var child = _device.Player.CreateObject("doomed child", doomed.Transform);
        child.SetActive(false);
        var hidden = _device.Player.CreateObject("doomed while hidden");
        hidden.SetActive(false);
        var spared = _device.Player.CreateObject("spared");
        var askedFirst = new List<string>();
        // Both handlers are called, but a multicast event yields only the last handler's result.
        // This one's true therefore does not doom "spared"; it only records who was asked.
        SceneMgr.ShouldDestroyOnModeSwitch += o =>
        {
            askedFirst.Add(o.Name);
            return true;
        };
        SceneMgr.ShouldDestroyOnModeSwitch += o => o.Name.StartsWith("doomed", StringComparison.Ordinal);
        SceneMgr.SetNextMode(0);

        _device.Player.RunFrame();

        Assert.Equal(0, _device.Player.Time.CaptureFrameRate);
        Assert.True(AssetCache.HasItem("ui", "kept"));
        Assert.False(AssetCache.HasItem("ui", "dropped"));
        Assert.All(new[] { doomed, child, hidden }, o => Assert.True(o.IsDestroyed, o.Name));
        Assert.False(spared.IsDestroyed);
        Assert.False(_device.Manager.SceneObject.IsDestroyed);
        Assert.Contains("spared", askedFirst);
        // The child goes with its destroyed parent and is not itself put to the predicates, though
        // its name would match.
        Assert.DoesNotContain("doomed child", askedFirst);
    }

    // Full collections in the frames up to the mode's start, then in each of the two frames after: the first mode
    // (nothing to unload) collects in the frame after its own is drawn; a mode that reports loaded during its start
    // is collected once, by the clean-up before it, not again by the report.
    [Theory]
    [InlineData(false, new[] { 0, 1, 0 })]
    [InlineData(true, new[] { 1, 0, 0 })]
    public void A_mode_loaded_as_it_starts_is_collected_once_and_the_first_one_after_its_frame(bool fromAnotherMode, int[] collections)
    {
        _device.Register("A", "B");
        SceneMgr.RegisterSecne(new RecordingScene("C", _device.Journal) { LoadedAtStart = true });
        if (fromAnotherMode)
        {
            _device.EnterLoaded(0);
            // Lets a collection due in the frame after A's start happen before counting begins, so
            // it is not charged to C.
            _device.Player.RunFrame();
        }
        SceneMgr.SetNextMode(2);

        var before = GC.CollectionCount(2);
        Assert.True(_device.Player.RunUntil(() => SceneMgr.GetScene()?.ToString() == "C", 20));
        var counted = new List<int> { GC.CollectionCount(2) - before };
        for (var frame = 0; frame < 2; frame++)
        {
            before = GC.CollectionCount(2);
            _device.Player.RunFrame();
            counted.Add(GC.CollectionCount(2) - before);
        }

        Assert.Equal(collections, counted);
        Assert.True(SceneMgr.IsSceneLoaded());
    }

    [Fact]
    public void A_mode_that_reports_loaded_after_its_start_is_collected_then()
    {
        _device.Register("A");
        _device.EnterLoaded(0);
        var before = GC.CollectionCount(2);

        // EnterLoaded has already reported A loaded once, so the count is read after it. This
        // second report collects at once, without a frame being run.
        SceneMgr.NotifySceneLoaded();

        Assert.Equal(1, GC.CollectionCount(2) - before);
    }

    [Fact]
    public void Without_predicates_no_scene_object_is_destroyed()
    {
        _device.Register("A");
        var plain = _device.Player.CreateObject("plain");
        SceneMgr.SetNextMode(0);

        _device.Player.RunFrame();

        Assert.False(plain.IsDestroyed);
        // Shows that the switch ran through, so the object did not survive merely because the
        // clean-up was never reached.
        Assert.NotNull(SceneMgr.GetScene());
    }
}
