/*
 * Checks the Dispatcher, which queues actions, delayed actions and routines and runs them on the
 * main thread as the player's frames go by. Each test creates a TestDevice and drives its player
 * by hand with RunFrame, RunFrames or RunUntil, so queued work waits until the test runs a frame.
 * The thread running the test therefore plays the main thread. Dispatcher.instance can be read
 * only after Initialize, and it belongs to the current player.
 */
using System.Collections;
using Tidepool.Orvik.Tests.Core.Logging;

// Inside the framework's namespace, so its task types are meant rather than the runtime's of the same names.
namespace Orvik.Tests.Tasks;

public class DispatcherTests
{
    private static readonly TimeSpan Bound = TaskOutcomes.Bound;

    [Fact]
    public void The_dispatcher_before_Initialize_raises_and_logs_the_error()
    {
        using var device = new TestDevice();

        var error = Assert.Throws<InvalidOperationException>(() => Dispatcher.instance);

        const string text = "You need to call Initialize on the Main thread before using the Dispatcher";
        Assert.Equal(text, error.Message);
        // The same text is both raised and logged, and it is the only error line the device holds.
        Assert.Equal([text], device.Lines(Tidepool.Engine.LogKind.Error));
    }

    [Fact]
    public void Initialize_makes_one_kept_Dispatcher_object_and_a_new_player_gets_its_own()
    {
        // The inner block ends the first device before the next one starts, so the later
        // Initialize meets a new player and must not hand back the old dispatcher.
        using (var device = new TestDevice())
        {
            Dispatcher.Initialize();
            // A repeated call must add nothing; the Assert.Single below would fail on a second
            // Dispatcher object.
            Dispatcher.Initialize();

            var host = device.Player.Find("Dispatcher")!;
            Assert.Same(Dispatcher.instance, host.GetComponent<Dispatcher>());
            Assert.Same(device.Player.Scenes.Kept, host.Scene);
            Assert.Single(device.Player.AllObjects(), o => o.Name == "Dispatcher");
        }
        using var next = new TestDevice();
        Dispatcher.Initialize();
        Assert.Same(next.Player, Dispatcher.instance.Player);
    }

    [Fact]
    public void Continuations_for_the_main_thread_run_in_the_next_frame_on_the_main_thread()
    {
        using var device = new TestDevice();
        var mainThread = Environment.CurrentManagedThreadId;
        var work = Task<int>.Run(() => 7);
        var seen = new List<(int Result, int Thread)>();
        var continued = work.ContinueInMainThreadWith(t => seen.Add((t.Result, Environment.CurrentManagedThreadId)));
        // The error stays in the continuation's own task: its sibling on the same work still ends
        // successful.
        var failed = work.ContinueInMainThreadWith(_ => throw new InvalidDataException("continuation failed"));
        var computed = Task<string>.RunInMainThread(() => "on main " + (Environment.CurrentManagedThreadId == mainThread));

        // The work finishes on another thread at an unknown moment, so frames are run until all
        // three tasks are done, up to a generous limit.
        Assert.True(device.Player.RunUntil(() => continued.isCompleted && failed.isCompleted && computed.isCompleted, 10_000));

        Assert.Equal([(7, mainThread)], seen);
        Assert.Equal(Task.TState.Successful, continued.state);
        Assert.Equal("continuation failed", Assert.Single(failed.exception!.InnerExceptions).Message);
        Assert.Equal("on main True", computed.Result);
    }

    [Fact]
    public void Actions_queued_while_the_queue_drains_run_in_the_same_frame_and_a_failing_one_holds_back_nothing()
    {
        using var device = new TestDevice();
        Dispatcher.Initialize();
        var ran = new List<string>();
        var dispatcher = Dispatcher.instance;
        dispatcher.ToMainThread(() =>
        {
            ran.Add("first");
            // Queued from inside a running action, this one goes to the end of the queue, behind
            // the two added below, yet still runs in the same frame.
            dispatcher.ToMainThread(() => ran.Add("queued meanwhile"));
        });
        dispatcher.ToMainThread(() => throw new InvalidDataException("action failed"));
        dispatcher.ToMainThread(() => ran.Add("after the failure"));

        device.Player.RunFrame();

        Assert.Equal(["first", "after the failure", "queued meanwhile"], ran);
        // The failure is logged as an exception instead of escaping from RunFrame, which is why
        // the later actions still get their turn.
        Assert.Contains(device.Messages, m => m.Kind == Tidepool.Engine.LogKind.Exception && m.Message.Contains("action failed"));
    }

    [Fact]
    public void A_delayed_action_runs_after_its_game_time_and_a_routine_waits_on_a_task()
    {
        using var device = new TestDevice();
        Dispatcher.Initialize();
        var clock = (Tidepool.Engine.SteppedTimeSource)device.Player.Time.Source;
        // At a quarter second per frame, three frames cover 0.75 seconds, too little for the delay
        // of 1.0. The upper bound of 1.75 below leaves three frames of slack.
        clock.Step = 0.25;
        var ranAt = -1.0;
        Dispatcher.instance.ToMainThreadAfterDelay(1.0, () => ranAt = device.Player.Time.Time);
        var source = new TaskCompletionSource<bool>();
        var resumed = false;
        Dispatcher.instance.LaunchRoutine(WaitFor(source.Task, () => resumed = true));

        device.Player.RunFrames(3);
        Assert.Equal(-1.0, ranAt);
        Assert.True(device.Player.RunUntil(() => ranAt >= 0, 20));
        Assert.InRange(ranAt, 1.0, 1.75);

        // Many frames have passed by now, but the routine stays parked because its task has no
        // result yet.
        Assert.False(resumed);
        source.SetResult(true);
        Assert.True(device.Player.RunUntil(() => resumed, 5));
    }

    private static IEnumerator WaitFor(Task task, Action then)
    {
        // Yielding the task hands the wait to the dispatcher, which moves the routine on only
        // after the task has completed.
        yield return task;
        then();
    }
}
