/*
 * Checks the app's callback scheduler on a simulated player whose clock advances 0.25 s per frame,
 * so that a delay translates into an exact frame number. A test schedules callbacks on the
 * device's App, runs some frames, then compares the pairs of user data and frame count that Record
 * put in _ran with the expected sequence. xUnit builds a new instance of the class for each test,
 * so the device and the list start fresh, and Dispose releases the device afterwards.
 */
namespace Tidepool.Orvik.Tests.Core.App;

public sealed class SchedulerTests : IDisposable
{
    private readonly AppTestDevice _device = new(step: 0.25);
    private readonly List<(string Name, int Frame)> _ran = [];

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Reads the frame count while the callback runs, so a pair shows when an entry ran and not
    /// when it was scheduled. The cast requires string user data.
    /// </summary>
    private void Record(object? userData) => _ran.Add(((string)userData!, _device.Player.Time.FrameCount));

    [Fact]
    public void Entries_run_in_estimated_due_order_and_same_frame_entries_in_list_order()
    {
        // Frames are 0.25 s apart from 0; game time moves from the second frame on.
        Assert.True(_device.App.ScheduleCallback(0.5f, false, Record, "game 0.5"));
        Assert.True(_device.App.ScheduleCallback(0.5f, true, Record, "real 0.5"));
        Assert.True(_device.App.ScheduleCallback(0.25f, false, Record, "game 0.25"));
        Assert.True(_device.App.ScheduleCallback(0.75f, true, Record, "real 0.75"));

        // Frame 1 is at time 0, so a delay d comes due on frame 1 + d / 0.25: 0.25 gives 2, 0.5
        // gives 3 and 0.75 gives 4.
        _device.Player.RunFrames(6);

        Assert.Equal([("game 0.25", 2), ("game 0.5", 3), ("real 0.5", 3), ("real 0.75", 4)], _ran);
    }

    [Fact]
    public void Under_time_scale_zero_only_real_time_entries_come_due()
    {
        _device.Player.Time.TimeScale = 0;
        _device.App.ScheduleCallback(0.25f, false, Record, "game");
        _device.App.ScheduleCallback(0.25f, true, Record, "real");

        // Forty frames make about 10 s of real time, far beyond the 0.25 s delay, while the game
        // clock stands still.
        _device.Player.RunFrames(40);

        Assert.Equal([("real", 2)], _ran);
        Assert.True(_device.App.CancelScheduledCallback(Record, "game"), "the game-time entry is still pending");
    }

    [Fact]
    public void The_same_callback_and_user_data_is_pending_once_and_other_user_data_runs_beside_it()
    {
        var first = "first";
        var second = "second";
        Assert.True(_device.App.ScheduleCallback(0.25f, false, Record, first));
        // A different delay and clock do not make a different entry, and the refused call leaves
        // the first one as it was: it still runs on frame 2, not 3.
        Assert.False(_device.App.ScheduleCallback(0.5f, true, Record, first));
        Assert.True(_device.App.ScheduleCallback(0.25f, false, Record, second));
        Assert.False(_device.App.ScheduleCallback(0.25f, false, null!, first));

        _device.Player.RunFrames(3);

        Assert.Equal([("first", 2), ("second", 2)], _ran);
        Assert.False(_device.App.CancelScheduledCallback(Record, first));
        Assert.True(_device.App.ScheduleCallback(0.25f, false, Record, first), "no longer pending once run");
    }

    [Fact]
    public void Cancel_matches_the_user_data_object_itself()
    {
        // Built at run time to get a separate object. Two equal literals would be the same
        // interned string, and the test could not tell identity from equality.
        var data = new string('x', 3);
        _device.App.ScheduleCallback(0.25f, false, Record, data);

        Assert.False(_device.App.CancelScheduledCallback(Record, new string('x', 3)));
        Assert.True(_device.App.CancelScheduledCallback(Record, data));
        Assert.False(_device.App.CancelScheduledCallback(Record, data));
        _device.Player.RunFrames(4);
        Assert.Empty(_ran);
    }

    [Fact]
    public void A_callback_that_schedules_again_runs_again_on_the_next_frame()
    {
        var runs = 0;
        void Again(object? userData)
        {
            Record(userData);
            if (++runs < 3)
            {
                // A zero delay is due at once, yet the new entry waits for the next frame, so a
                // callback that reschedules itself cannot loop within one frame. The counter stops
                // it after three runs, and frames 4 and 5 add nothing.
                _device.App.ScheduleCallback(0, false, Again, userData);
            }
        }
        _device.App.ScheduleCallback(0, false, Again, "again");

        _device.Player.RunFrames(5);

        Assert.Equal([("again", 1), ("again", 2), ("again", 3)], _ran);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_due_in_its_frame_still_run()
    {
        _device.App.ScheduleCallback(0.25f, true, Record, "before");
        // Scheduled between the two recorders with the same delay, so "after" can run only if the
        // exception does not end the frame's pass.
        _device.App.ScheduleCallback(0.25f, true, _ => throw new InvalidOperationException("callback broke"));
        _device.App.ScheduleCallback(0.25f, true, Record, "after");

        _device.Player.RunFrames(3);

        Assert.Equal([("before", 2), ("after", 2)], _ran);
        Assert.Contains("callback broke", Assert.Single(_device.Exceptions));
    }
}
