/*
 * Follows SceneMgr through mode switches: a request is stored, a frame takes it up, the old scene
 * is unloaded after a delay, and the new one starts and stays transitioning until
 * NotifySceneLoaded. The device's listeners and the recording scenes write into one Journal, so
 * its contents show the order of notices and scene calls. EnterLoaded brings a test to a settled
 * scene and empties the Journal, leaving only what the tested request causes.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class SwitchTests : IDisposable
{
    private const double Step = 0.05;

    private readonly SceneTestDevice _device = new(step: Step);

    public void Dispose() => _device.Dispose();

    [Fact]
    public void The_first_request_starts_its_mode_in_the_same_frame_and_stays_transitioning_until_loaded()
    {
        _device.Register("A", "B");
        SceneMgr.SetNextMode(0);
        Assert.False(SceneMgr.WillTransition(), "a request for mode 0 is not reported");

        _device.Player.RunFrame();

        Assert.Equal(["pre-load -1 0", "A.Start"], _device.Journal);
        Assert.Equal((0, -1, -1), (SceneMgr.GetMode(), SceneMgr.GetPrevMode(), SceneMgr.GetNextMode()));
        Assert.Equal("A", SceneMgr.GetScene()?.ToString());
        Assert.Contains("[Scene] Scene load start.", _device.Lines);
        Assert.DoesNotContain(_device.Lines, l => l.Contains("switch mode", StringComparison.Ordinal));
        // Frames alone do not end the transition; the report below does.
        _device.Player.RunFrames(5);
        Assert.True(SceneMgr.IsTransitioning());
        Assert.False(SceneMgr.IsSceneLoaded());

        SceneMgr.NotifySceneLoaded();

        Assert.False(SceneMgr.IsTransitioning());
        Assert.True(SceneMgr.IsSceneLoaded());
        Assert.Equal("loaded 0 A", _device.Journal[^1]);
        Assert.Contains(_device.Lines, l => l.StartsWith("[Scene] Profile Scene Load 0: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mode_change_waits_the_unload_delay_between_pre_unload_and_unload()
    {
        _device.Register("A", "B");
        _device.EnterLoaded(0);
        SceneMgr.SetNextMode(1);
        Assert.True(SceneMgr.WillTransition());

        _device.Player.RunFrame();
        Assert.Equal(["A.PreUnload", "pre-unload 0 A"], _device.Journal);
        Assert.Equal((1, 0), (SceneMgr.GetMode(), SceneMgr.GetPrevMode()));
        Assert.True(_device.Player.RunUntil(() => _device.Journal.Contains("B.Start"), 20));

        Assert.Equal(["A.PreUnload", "pre-unload 0 A", "A.OnDestroy", "unloaded 0 A", "pre-load 0 1", "B.Start"], _device.Journal);
        var delay = _device.NoticeTimes["unloaded 0 A"] - _device.NoticeTimes["pre-unload 0 A"];
        // The unload falls on a frame, so it can come up to one Step, 0.05 s, after the delay has
        // run out; 1e-6 allows for rounding.
        Assert.InRange(delay, SceneMgr.SCENE_UNLOAD_DELAY - 1e-6, SceneMgr.SCENE_UNLOAD_DELAY + Step + 1e-6);
        Assert.Contains("[Scene] Scene start switch mode 1", _device.Lines);
        Assert.Contains("[Scene] Scene finish switch mode 1", _device.Lines);
        Assert.False(SceneMgr.IsSceneLoaded());
    }

    [Fact]
    public void A_reload_runs_the_whole_switch_in_one_frame()
    {
        _device.Register("A", "B");
        _device.EnterLoaded(0);
        SceneMgr.ReloadMode();
        // A reload is reported even for mode 0, unlike a plain request for it.
        Assert.True(SceneMgr.WillTransition());
        Assert.True(SceneMgr.IsModeRequested(0));

        _device.Player.RunFrame();

        // No unload delay applies to a reload, so unloading and starting share the frame, with 0
        // as both old and new mode.
        Assert.Equal(["A.PreUnload", "pre-unload 0 A", "A.OnDestroy", "unloaded 0 A", "pre-load 0 0", "A.Start"], _device.Journal);
        Assert.Equal((0, 0), (SceneMgr.GetMode(), SceneMgr.GetPrevMode()));
        Assert.True(SceneMgr.IsTransitioning());
    }

    [Fact]
    public void Requesting_the_current_mode_drops_the_request_and_cancels_a_reload()
    {
        _device.Register("A", "B");
        _device.EnterLoaded(0);
        SceneMgr.ReloadMode();
        SceneMgr.SetNextMode(0);
        // The reload is cancelled as soon as the request is made; the request itself is dropped by
        // the next frame.
        Assert.False(SceneMgr.WillTransition());

        _device.Player.RunFrame();

        Assert.Equal(-1, SceneMgr.GetNextMode());
        Assert.Empty(_device.Journal);
        Assert.False(SceneMgr.IsTransitioning());
    }

    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 1, false)]
    public void WillTransition_reports_requests_above_mode_zero_yet_every_request_switches(int current, int requested, bool reported)
    {
        _device.Register("A", "B", "C");
        if (current >= 0)
        {
            _device.EnterLoaded(current);
        }
        SceneMgr.SetNextMode(requested);

        Assert.Equal(reported, SceneMgr.WillTransition());
        Assert.True(SceneMgr.IsModeRequested(requested));
        // Even the unreported change from 1 to 0 is carried out. For 1 to 1 nothing is switched:
        // the mode is already right, and the wait ends when the frame drops the request.
        Assert.True(_device.Player.RunUntil(() => SceneMgr.GetMode() == requested && SceneMgr.GetNextMode() == -1, 20));
    }

    [Fact]
    public void A_new_request_during_the_delay_cuts_off_the_pending_switch()
    {
        _device.Register("A", "B", "C");
        _device.EnterLoaded(0);
        SceneMgr.SetNextMode(1);
        _device.Player.RunFrame();

        SceneMgr.SetNextMode(2);
        Assert.True(_device.Player.RunUntil(() => _device.Journal.Contains("C.Start"), 20));
        _device.Player.RunFrames(10);

        // The first frame already set the mode to 1 while A was still the scene. The second
        // request therefore pre-unloads A again with 1 as the previous mode, and B is not started,
        // not even in the ten extra frames.
        Assert.Equal(
            ["A.PreUnload", "pre-unload 0 A", "A.PreUnload", "pre-unload 1 A", "A.OnDestroy", "unloaded 1 A", "pre-load 1 2", "C.Start"],
            _device.Journal);
    }

    [Fact]
    public void A_scene_that_is_still_unloading_stays_while_the_mode_fields_move_on()
    {
        var scenes = _device.Register("A", "B");
        _device.EnterLoaded(0);
        scenes[0].Unloading = true;
        SceneMgr.SetNextMode(1);

        _device.Player.RunFrames(10);

        // While A says it is unloading, it gets no PreUnload or OnDestroy and B is not started,
        // although the switch is logged as finished and the mode reads 1.
        Assert.Empty(_device.Journal);
        Assert.Same(scenes[0], SceneMgr.GetScene());
        Assert.Equal((1, 0), (SceneMgr.GetMode(), SceneMgr.GetPrevMode()));
        Assert.True(SceneMgr.IsTransitioning());
        Assert.Contains("[Scene] Scene finish switch mode 1", _device.Lines);
    }
}
