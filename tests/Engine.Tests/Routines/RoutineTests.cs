/*
 * Drives routines through a player whose clock the tests step by hand, so each wait can be pinned
 * to an exact frame number. A test adds a Host component, starts an iterator on it and runs
 * frames; the iterator records its progress in captured locals that the test then checks. Waits on
 * time, conditions, wait objects and other routines are covered, as are stopping, throwing and the
 * polling of background jobs under PollBudget. Only the test of paced frames uses the real clock,
 * because it needs idle time between frames.
 */
using System.Collections;
using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Tests.Routines;

public class RoutineTests
{
    // Frames are 0.1 s apart; the first frame is at time 0.
    private const double Step = 0.1;

    [Fact]
    public void Runs_at_once_up_to_the_first_yield_then_once_per_frame()
    {
        using var player = TestPlayers.Stepped(Step);
        var host = player.CreateObject("host").AddComponent<Host>();
        var steps = new List<int>();
        // The body runs inside StartRoutine up to its first yield, so 0 is recorded before any
        // frame has run.
        host.StartRoutine(Counting(steps, 3));
        Assert.Equal([0], steps);
        player.RunFrame();
        Assert.Equal([0, 1], steps);
        player.RunFrames(5);
        Assert.Equal([0, 1, 2], steps);
    }

    /// <summary>
    /// Frame n is at time (n - 1) * 0.1, so a 0.25 s wait begun at time 0 is still short at frame 3
    /// (0.2 s) and over at frame 4 (0.3 s). The flag and the wait object change just before frame
    /// 3. The inner bodies start at once, pass their second yield in frame 1 and end in frame 2,
    /// and the outer routine resumes in that same frame.
    /// </summary>
    public static TheoryData<string, int> WaitCases => new()
    {
        // yield kind, frame number (1-based) on which the routine is past its wait
        { "scaled 0.25 s", 4 },
        { "real 0.25 s", 4 },
        { "until flag", 3 },
        { "while flag", 3 },
        { "wait object", 3 },
        { "inner routine", 2 },
        { "inner iterator", 2 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_kind_resumes_when_it_is_over(string kind, int expectedFrame)
    {
        using var player = TestPlayers.Stepped(Step);
        var host = player.CreateObject("host").AddComponent<Host>();
        var flag = false;
        var signal = new ManualWait();
        int? resumedOnFrame = null;
        // Yielded in two ways below: as a routine already started on the host, and as a bare
        // iterator that the outer routine has to run itself.
        IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }
        IEnumerator Body()
        {
            yield return kind switch
            {
                "scaled 0.25 s" => new WaitSeconds(0.25f),
                "real 0.25 s" => new WaitRealSeconds(0.25f),
                "until flag" => new WaitUntil(() => flag),
                "while flag" => new WaitWhile(() => !flag),
                "wait object" => signal,
                "inner routine" => host.StartRoutine(TwoFrames()),
                _ => TwoFrames(),
            };
            resumedOnFrame = player.Time.FrameCount;
        }
        host.StartRoutine(Body());
        // The limit of six frames lies beyond every expected frame, so a wait that never ends
        // shows up as a null result instead of an endless loop.
        for (var frame = 1; frame <= 6 && resumedOnFrame is null; frame++)
        {
            // The change comes before RunFrame, so frame 3 itself must notice it.
            if (frame == 3)
            {
                flag = true;
                signal.Done = true;
            }
            player.RunFrame();
        }
        Assert.Equal(expectedFrame, resumedOnFrame);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_waits_go_on()
    {
        using var player = TestPlayers.Stepped(Step);
        var host = player.CreateObject("host").AddComponent<Host>();
        var scaled = host.StartRoutine(Waiting(new WaitSeconds(0.3f)));
        var real = host.StartRoutine(Waiting(new WaitRealSeconds(0.3f)));
        player.Time.TimeScale = 0;
        // Ten frames cover far more than 0.3 s of real time, while scaled time gains nothing at
        // scale zero.
        player.RunFrames(10);
        Assert.False(scaled.IsFinished);
        Assert.True(real.IsFinished);
        player.Time.TimeScale = 1;
        // Five frames at normal speed add enough scaled time to complete the 0.3 s, which shows
        // that the wait was held and not lost.
        player.RunFrames(5);
        Assert.True(scaled.IsFinished);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        using var player = TestPlayers.Stepped(Step);
        var host = player.CreateObject("host").AddComponent<Host>();
        var order = new List<string>();
        player.FrameDrawn += () => order.Add($"drawn {player.Time.FrameCount}");
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            order.Add($"end of frame {player.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            order.Add($"end of frame {player.Time.FrameCount}");
        }
        // Started before frame 1, so the first wait ends in frame 1. The second is yielded at the
        // end of that frame and must not resume until frame 2 has been drawn. By frame 3 the body
        // is over, which leaves only the drawing entry.
        host.StartRoutine(Body());
        player.RunFrames(3);
        Assert.Equal(["drawn 1", "end of frame 1", "drawn 2", "end of frame 2", "drawn 3"], order);
    }

    [Fact]
    public void Routines_stop_one_by_one_all_at_once_and_with_their_object()
    {
        using var player = TestPlayers.Stepped(Step);
        var host = player.CreateObject("host").AddComponent<Host>();
        var a = host.StartRoutine(Forever());
        var b = host.StartRoutine(Forever());
        host.StopRoutine(a);
        Assert.True(a.IsFinished);
        Assert.False(b.IsFinished);
        host.StopAllRoutines();
        Assert.True(b.IsFinished);

        var c = host.StartRoutine(Forever());
        // No frame runs between this call and the check, so deactivation has to end the routine at
        // once.
        host.SceneObject.SetActive(false);
        Assert.True(c.IsFinished);
        // Active again so that the last routine starts on a live object and is ended by the
        // destruction alone.
        host.SceneObject.SetActive(true);

        var d = host.StartRoutine(Forever());
        player.Destroy(host.SceneObject);
        // The result of Destroy is checked only after a frame has run. The running count of zero
        // then also covers the routines stopped earlier.
        player.RunFrame();
        Assert.True(d.IsFinished);
        Assert.Equal(0, player.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_waiting_on_a_stopped_routine_carries_on()
    {
        using var player = TestPlayers.Stepped(Step);
        var host = player.CreateObject("host").AddComponent<Host>();
        var inner = host.StartRoutine(Forever());
        var outer = host.StartRoutine(Waiting(inner));
        // The outer routine is already waiting on the inner one. Stopping the inner one must
        // finish it within this call, as no frame is run.
        host.StopRoutine(inner);
        Assert.True(outer.IsFinished);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        using var player = TestPlayers.Stepped(Step);
        var logged = new List<LogMessage>();
        player.Log.MessageLogged += logged.Add;
        var host = player.CreateObject("host").AddComponent<Host>();
        IEnumerator Body()
        {
            // This yield moves the throw out of StartRoutine and into a frame. RunFrames must then
            // return normally, with the exception showing up only in the log.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var routine = host.StartRoutine(Body());
        player.RunFrames(2);
        Assert.True(routine.IsFinished);
        Assert.Contains(logged, m => m.Kind == LogKind.Exception && m.Message.Contains("routine broke"));
    }

    [Fact]
    public void A_chain_of_wait_objects_finishing_in_the_background_moves_several_links_per_frame()
    {
        // Each link is a background job that finishes as soon as its thread runs, as a quick transfer would. The
        // budget is far beyond any scheduling delay, so the frame that sees the first link done runs the whole chain.
        using var player = TestPlayers.Stepped(Step);
        player.Routines.PollBudget = TimeSpan.FromMinutes(1);
        var host = player.CreateObject("host").AddComponent<Host>();
        var links = 0;
        var jobs = new List<BackgroundJob>();
        IEnumerator Chain()
        {
            for (var i = 0; i < 10; i++)
            {
                // The next job is created only when the routine resumes, so the ten jobs run one
                // after another and cannot finish side by side.
                var job = new BackgroundJob(player.Routines.Signal);
                jobs.Add(job);
                yield return job;
                links++;
            }
        }
        var routine = host.StartRoutine(Chain());
        // Without this the frame could begin before the first thread has run and find nothing to
        // resume.
        Assert.True(jobs[0].Finished.Wait(TimeSpan.FromMinutes(1)));
        player.RunFrame();
        Assert.True(routine.IsFinished, $"only {links} links in the frame the chain started moving");
    }

    [Fact]
    public void Wait_objects_that_finish_between_paced_frames_resume_in_the_idle_time()
    {
        // At 20 frames a second there are about 50 ms between frames, ample for many short jobs.
        // With the budget at zero, the progress has to come from that idle time.
        using var player = new Player(new Loop.PlayerSetup { TimeSource = new RealTimeSource(), TargetFrameRate = 20, Console = TextWriter.Null });
        player.Routines.PollBudget = TimeSpan.Zero;
        var host = player.CreateObject("host").AddComponent<Host>();
        const int Links = 30;
        IEnumerator Chain()
        {
            for (var i = 0; i < Links; i++)
            {
                yield return new BackgroundJob(player.Routines.Signal);
            }
        }
        var routine = host.StartRoutine(Chain());
        // The frame limit equals the number of links, so a chain that moves too slowly ends the
        // run and fails the assertion instead of running on.
        player.Run(() => !routine.IsFinished && player.Time.FrameCount < Links);
        Assert.True(routine.IsFinished, $"the chain was still running after {player.Time.FrameCount} frames");
    }

    [Fact]
    public void Next_frame_and_timed_waits_keep_one_step_per_frame_even_with_a_budget()
    {
        using var player = TestPlayers.Stepped(Step);
        // Five seconds would leave room for all the steps in one frame, yet two frames must add
        // just two steps to the one made at the start.
        player.Routines.PollBudget = TimeSpan.FromSeconds(5);
        var host = player.CreateObject("host").AddComponent<Host>();
        var steps = new List<int>();
        host.StartRoutine(Counting(steps, 5));
        player.RunFrames(2);
        Assert.Equal([0, 1, 2], steps);
    }

    /// <summary>
    /// Records before it yields, so one more resume is needed after the last number: with a count
    /// of 3, the numbers come at the start and in frames 1 and 2, and the iterator ends in frame 3.
    /// </summary>
    private static IEnumerator Counting(List<int> steps, int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Has nothing after its single yield, so the routine's IsFinished tells directly whether the
    /// wait is over.
    /// </summary>
    private static IEnumerator Waiting(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Needs no behaviour of its own; routines are started and stopped through a component.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private sealed class ManualWait : IWaitObject
    {
        public bool Done { get; set; }

        public bool KeepWaiting => !Done;
    }

    // Finishes on a thread of its own, so a busy thread pool cannot hold it back.
    private sealed class BackgroundJob : IWaitObject
    {
        public BackgroundJob(CompletionSignal signal)
        {
            var thread = new Thread(() =>
            {
                // Set before the raise, so that whoever the signal wakes finds KeepWaiting already
                // false. In the other order the wake-up could be spent on a job that still looks
                // unfinished.
                Finished.Set();
                signal.Raise();
            });
            // A background thread does not keep the test process alive.
            thread.IsBackground = true;
            thread.Start();
        }

        public ManualResetEventSlim Finished { get; } = new();

        public bool KeepWaiting => !Finished.IsSet;
    }
}
