/*
 * Checks an application reset in the middle of a switch and after a settled scene. Each test
 * builds its device itself, since the application mode is a constructor argument, so Dispose
 * allows for none having been made.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class SceneResetTests : IDisposable
{
    private SceneTestDevice? _device;

    public void Dispose() => _device?.Dispose();

    /// <summary>
    /// The halved time scale goes back to 1 on reset, except when the mode is "Internal".
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData("Internal", 0.5f)]
    public void A_reset_unloads_the_scene_abandons_the_switch_and_keeps_transitioning(string? mode, float timeScaleAfter)
    {
        _device = new SceneTestDevice(mode);
        _device.Register("A", "B");
        _device.EnterLoaded(0);
        SceneMgr.SetNextMode(1);
        _device.Player.RunFrame();
        _device.Player.Time.CaptureFrameRate = 30;
        _device.Player.Time.TimeScale = 0.5f;

        _device.App.ResetImmediately();
        _device.Player.RunFrames(20);

        // The first pair comes from the switch to B, the second from the reset, which reports -1
        // as the previous mode. The 20 frames bring no B.Start, so the pending switch was dropped.
        Assert.Equal(["A.PreUnload", "pre-unload 0 A", "A.PreUnload", "pre-unload -1 A", "A.OnDestroy", "unloaded -1 A"], _device.Journal);
        Assert.Equal((-1, -1, -1), (SceneMgr.GetMode(), SceneMgr.GetPrevMode(), SceneMgr.GetNextMode()));
        Assert.Null(SceneMgr.GetScene());
        Assert.False(SceneMgr.IsSceneLoaded());
        Assert.True(SceneMgr.IsTransitioning());
        Assert.Equal(timeScaleAfter, _device.Player.Time.TimeScale);
        Assert.Equal(0, _device.Player.Time.CaptureFrameRate);
        Assert.Contains("[Reset] \tSceneMgr.OnReset() completed", _device.Lines);
    }

    [Fact]
    public void After_a_reset_the_first_request_starts_its_mode_at_once()
    {
        _device = new SceneTestDevice();
        _device.Register("A", "B");
        _device.EnterLoaded(1);
        _device.App.ResetImmediately();
        _device.Journal.Clear();

        SceneMgr.SetNextMode(0);
        _device.Player.RunFrame();

        // With no scene left to unload there is no delay, and one frame is enough.
        Assert.Equal(["pre-load -1 0", "A.Start"], _device.Journal);
    }
}
