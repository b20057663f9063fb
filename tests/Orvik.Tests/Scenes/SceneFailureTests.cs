/*
 * Checks that a scene which cannot be started, by its own exception or for want of a registration,
 * ends in a logged warning and not in an exception out of the frame loop.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Scenes;

public sealed class SceneFailureTests : IDisposable
{
    private readonly SceneTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void A_start_that_throws_is_logged_and_its_scene_stays_current()
    {
        var failing = new RecordingScene("A", _device.Journal) { FailStart = true };
        SceneMgr.RegisterSecne(failing);
        SceneMgr.SetNextMode(0);

        _device.Player.RunFrames(2);

        Assert.Same(failing, SceneMgr.GetScene());
        Assert.Contains(_device.Warnings, l => l.StartsWith("[Scene] InvalidOperationException: A cannot start", StringComparison.Ordinal));
        Assert.Equal(["pre-load -1 0", "A.Start"], _device.Journal);
    }

    [Fact]
    public void A_mode_without_a_scene_is_logged_leaves_none_current_and_blocks_later_requests()
    {
        _device.Register("A");
        _device.EnterLoaded(0);
        // Only mode 0 is registered, so the lookup for 3 fails once the mode number has already
        // moved on and A is gone.
        SceneMgr.SetNextMode(3);
        _device.Player.RunFrames(10);

        Assert.Null(SceneMgr.GetScene());
        Assert.Equal(3, SceneMgr.GetMode());
        Assert.Contains(_device.Warnings, l => l.StartsWith("[Scene] ArgumentOutOfRangeException", StringComparison.Ordinal));

        SceneMgr.SetNextMode(0);
        // The request is refused at once; no frame has to run for this.
        Assert.Equal(-1, SceneMgr.GetNextMode());
    }
}
