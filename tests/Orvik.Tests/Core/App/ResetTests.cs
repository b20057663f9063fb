/*
 * Follows a reset from its request to its completion, along with the neighbouring pause, error and
 * exit rules. Reset only marks the request and the work runs at the end of the frame, while
 * ResetImmediately does it within the call. Time moves a quarter second a frame, so waits can be
 * counted in frames, and the constructor's subscriber counts the resets.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Core.App;

public sealed class ResetTests : IDisposable
{
    private readonly AppTestDevice _device = new(step: 0.25);
    private int _resets;

    /// <summary>
    /// Subscribed before any test adds a handler, so it runs ahead of those.
    /// </summary>
    public ResetTests() => _device.App.Resetting += () => _resets++;

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Reset_waits_for_the_end_of_the_frame_and_logs_its_stack_trace()
    {
        _device.Player.RunFrames(2);
        var drawnWhileResetting = false;
        // Samples the state at drawing time: the flag must be up already while no subscriber has
        // been called.
        _device.Player.FrameDrawn += () => drawnWhileResetting = _resets == 0 && _device.App.IsResetting();

        _device.App.Reset();

        Assert.True(_device.App.IsResetting());
        Assert.Equal(0, _resets);
        _device.Player.RunFrame();
        Assert.True(drawnWhileResetting, "the reset ran before the frame was drawn");
        Assert.Equal(1, _resets);
        Assert.False(_device.App.IsResetting());
        // Two frames ran before the request, and the reset in the third is stamped 0.5 seconds.
        Assert.Equal(0.5f, _device.App.LastResetTime());
        // The string tables reload on a reset too, and say so on their own category.
        var lines = _device.Lines.Where(line => line.StartsWith("[Reset]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("[Reset] ResetImmediately -   Stack trace: ", lines[0]);
        Assert.Contains(nameof(ApplicationMgr.ResetImmediately), lines[0]);
        Assert.Equal("[Reset] \tResetImmediately completed", lines[1]);
    }

    [Fact]
    public void Resetting_is_raised_with_the_flag_set()
    {
        var flagDuringReset = false;
        _device.App.Resetting += () => flagDuringReset = _device.App.IsResetting();

        _device.App.ResetImmediately();

        Assert.True(flagDuringReset);
        Assert.False(_device.App.IsResetting());
        Assert.Equal(1, _resets);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_reset()
    {
        var after = 0;
        _device.App.Resetting += () => throw new InvalidOperationException("subscriber broke");
        _device.App.Resetting += () => after++;

        _device.App.ResetImmediately();

        // The counter stands before the throwing handler and the other one after it, so both sides
        // of the failure are covered.
        Assert.Equal((1, 1), (_resets, after));
        Assert.False(_device.App.IsResetting());
        Assert.Contains("subscriber broke", Assert.Single(_device.Exceptions));
        Assert.Contains(_device.Lines, line => line == "[Reset] \tResetImmediately completed");

        // A reset can still come after an error.
        _device.Player.RunFrames(2);
        // ResetOnErrorIfNecessary needs a recent resume, which this pair supplies.
        _device.Player.NotifyPause(true);
        _device.Player.NotifyPause(false);
        Assert.True(_device.App.ResetOnErrorIfNecessary());
        _device.Player.RunFrame();
        Assert.Equal(2, _resets);
    }

    /// <summary>
    /// The window after a resume is open below one second and closed at exactly 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.5, true)]
    [InlineData(0.99, true)]
    [InlineData(1.0, false)]
    [InlineData(3.0, false)]
    public void An_error_soon_after_a_resume_resets_once(double afterResume, bool resets)
    {
        _device.Player.RunFrames(9);
        _device.Player.NotifyPause(true);
        _device.Player.NotifyPause(false);
        // Moves the clock without running a frame, so nothing else happens between the resume and
        // the error.
        _device.Clock.Advance(afterResume);

        Assert.Equal(resets, _device.App.ResetOnErrorIfNecessary());
        // In the early cases the first call left a reset pending; in the late ones the window has
        // passed.
        Assert.False(_device.App.ResetOnErrorIfNecessary(), "a reset is already pending or not needed");
        _device.Player.RunFrame();
        Assert.False(_device.App.ResetOnErrorIfNecessary(), "a reset already happened since the resume");
        Assert.Equal(resets ? 1 : 0, _resets);

        _device.Player.NotifyPause(true);
        _device.Player.NotifyPause(false);
        // The window counts from the latest resume, so this holds even for the cases that were too
        // late before.
        Assert.True(_device.App.ResetOnErrorIfNecessary(), "a new resume allows a new reset");
    }

    [Fact]
    public void Pause_and_resume_on_frame_zero_raise_nothing()
    {
        var notices = new List<string>();
        _device.App.Paused += () => notices.Add("paused");
        _device.App.Unpaused += () => notices.Add("unpaused");

        // No frame has run yet, so both notices are held back; after one frame the same calls
        // raise them.
        _device.Player.NotifyPause(true);
        _device.Player.NotifyPause(false);
        Assert.Empty(notices);

        _device.Player.RunFrame();
        _device.Player.NotifyPause(true);
        _device.Player.NotifyPause(false);
        Assert.Equal(["paused", "unpaused"], notices);
    }

    [Fact]
    public void Exit_quits_through_the_player_at_once_without_a_busy_error_reporter()
    {
        _device.Player.RunFrame();

        _device.App.Exit();

        Assert.True(_device.App.IsExiting());
        // The request is made at once, but the player quits in the next frame.
        Assert.True(_device.Player.Application.QuitRequested);
        _device.Player.RunFrame();
        Assert.True(_device.Player.HasQuit);
    }

    /// <summary>
    /// With a hanging report, five seconds at a quarter second a frame make 20 frames. Otherwise
    /// sending turns false after the second frame, so the third one sees it and quits.
    /// </summary>
    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, 3)]
    public void Exit_waits_while_an_error_report_is_being_sent_and_gives_up_after_five_seconds(bool reportHangs, int framesToQuit)
    {
        var sending = true;
        ApplicationMgr.ErrorReporterBusy = () => sending;
        _device.Player.RunFrame();

        _device.App.Exit();
        var frames = 0;
        // The limit of 100 frames turns an exit that never comes into a failed assertion instead
        // of an endless loop.
        while (!_device.Player.Application.QuitRequested && frames < 100)
        {
            _device.Player.RunFrame();
            frames++;
            // The report arrives in the third frame unless it hangs.
            sending = reportHangs || frames < 2;
        }

        Assert.True(_device.App.IsExiting());
        Assert.Equal(framesToQuit, frames);
    }
}
