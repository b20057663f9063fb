using System.Collections;
using System.Diagnostics;

namespace Tidepool.Engine.Routines;

/// <summary>
/// Runs the routines of one player. Each frame the loop calls <see cref="ResumeFrameWaits"/> after the
/// per-frame updates and <see cref="ResumeEndOfFrame"/> after drawing. Next-frame, end-of-frame and timed
/// waits resume once per frame at those points; routines waiting on wait objects (transfers, load
/// operations, conditions) are re-checked within the frame while <see cref="PollBudget"/> lasts, woken by
/// the <see cref="Signal"/> that background work raises when it finishes, and again in the idle time between
/// paced frames (<see cref="IdleFor"/>).
/// </summary>
public sealed class RoutineScheduler(FrameTime time, DebugLog log)
{
    private List<Routine> _nextFrame = [];
    private List<Routine> _resumingNow = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameNow = [];
    private readonly List<Routine> _polled = [];
    private readonly PriorityQueue<(Routine Routine, int Generation), double> _scaled = new();
    private readonly PriorityQueue<(Routine Routine, int Generation), double> _unscaled = new();

    /// <summary>Raised by background work on completion so polled waits resume without a frame's delay.</summary>
    public CompletionSignal Signal { get; } = new();

    /// <summary>How long one frame may keep re-checking wait objects that keep finishing.</summary>
    public TimeSpan PollBudget { get; set; } = TimeSpan.FromMilliseconds(3);

    /// <summary>Routines that have not finished yet.</summary>
    public int RunningCount { get; private set; }

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || owner.SceneObject.IsMarkedForDestruction || !owner.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is inactive or destroyed.");
        }
        var routine = new Routine(owner, body);
        owner.Routines.Add(routine);
        RunningCount++;
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsFinished)
        {
            return;
        }
        Finish(routine);
        routine.Owner.Routines.Remove(routine);
    }

    public void StopAll(Component owner)
    {
        var routines = owner.Routines;
        while (routines.Count > 0)
        {
            var routine = routines[^1];
            routines.RemoveAt(routines.Count - 1);
            Finish(routine);
        }
    }

    /// <summary>Resumes next-frame waits, timed waits that are due, and finished wait objects.</summary>
    public void ResumeFrameWaits()
    {
        (_resumingNow, _nextFrame) = (_nextFrame, _resumingNow);
        foreach (var routine in _resumingNow)
        {
            ResumeIfCurrent(routine, routine.Generation);
        }
        _resumingNow.Clear();
        ResumeDue(_scaled, time.Time);
        ResumeDue(_unscaled, time.UnscaledTime);
        ResumeWaitObjects();
    }

    public void ResumeEndOfFrame()
    {
        (_endOfFrameNow, _endOfFrame) = (_endOfFrame, _endOfFrameNow);
        foreach (var routine in _endOfFrameNow)
        {
            ResumeIfCurrent(routine, routine.Generation);
        }
        _endOfFrameNow.Clear();
    }

    private void ResumeDue(PriorityQueue<(Routine Routine, int Generation), double> queue, double now)
    {
        while (queue.TryPeek(out var entry, out var due) && due <= now)
        {
            queue.Dequeue();
            ResumeIfCurrent(entry.Routine, entry.Generation);
        }
    }

    private void ResumeWaitObjects()
    {
        if (_polled.Count == 0)
        {
            return;
        }
        Signal.Drain();
        var started = Stopwatch.GetTimestamp();
        if (!PollOnce())
        {
            return;
        }
        // Something finished and its routine may have moved on to new waits: while the budget lasts,
        // check again whenever background work reports a completion.
        while (_polled.Count > 0)
        {
            var remaining = PollBudget - Stopwatch.GetElapsedTime(started);
            if (remaining <= TimeSpan.Zero || !Signal.Wait(remaining))
            {
                return;
            }
            PollOnce();
        }
    }

    /// <summary>
    /// Spends the idle time between two frames: routines whose wait objects finish meanwhile are resumed at once
    /// instead of at the next frame, so work chained through transfers is not held to the frame rate.
    /// </summary>
    public void IdleFor(TimeSpan idle)
    {
        var started = Stopwatch.GetTimestamp();
        while (true)
        {
            var remaining = idle - Stopwatch.GetElapsedTime(started);
            if (remaining <= TimeSpan.Zero)
            {
                return;
            }
            if (_polled.Count == 0)
            {
                Thread.Sleep(remaining);
                return;
            }
            if (Signal.Wait(remaining))
            {
                PollOnce();
            }
        }
    }

    private bool PollOnce()
    {
        var progressed = false;
        // Routines resumed here may add new polled waits; they are checked in the same pass.
        for (var i = 0; i < _polled.Count; i++)
        {
            var routine = _polled[i];
            var wait = routine.PolledWait;
            if (routine.IsFinished || wait is null)
            {
                _polled[i] = null!;
                continue;
            }
            bool keepWaiting;
            try
            {
                keepWaiting = wait.KeepWaiting;
            }
            catch (Exception error)
            {
                log.Exception(error);
                keepWaiting = false;
            }
            if (keepWaiting)
            {
                continue;
            }
            _polled[i] = null!;
            routine.PolledWait = null;
            progressed = true;
            ResumeIfCurrent(routine, routine.Generation);
        }
        _polled.RemoveAll(static r => r is null);
        return progressed;
    }

    private void ResumeIfCurrent(Routine routine, int generation)
    {
        if (!routine.IsFinished && routine.Generation == generation)
        {
            Step(routine);
        }
    }

    private void Step(Routine routine)
    {
        routine.Generation++;
        bool moved;
        try
        {
            moved = routine.Body.MoveNext();
        }
        catch (Exception error)
        {
            log.Exception(error);
            moved = false;
        }
        if (routine.IsFinished)
        {
            return;
        }
        if (!moved)
        {
            routine.Owner.Routines.Remove(routine);
            Finish(routine);
            return;
        }
        Schedule(routine, routine.Body.Current);
    }

    private void Schedule(Routine routine, object? yielded)
    {
        switch (yielded)
        {
            case null:
                _nextFrame.Add(routine);
                break;
            case EndOfFrameWait:
                _endOfFrame.Add(routine);
                break;
            case WaitSeconds wait:
                _scaled.Enqueue((routine, routine.Generation), time.Time + wait.Seconds);
                break;
            case WaitRealSeconds wait:
                _unscaled.Enqueue((routine, routine.Generation), time.UnscaledTime + wait.Seconds);
                break;
            case Routine other:
                WaitFor(routine, other);
                break;
            case IEnumerator nested:
                WaitFor(routine, Start(routine.Owner, nested));
                break;
            case IWaitObject wait:
                routine.PolledWait = wait;
                _polled.Add(routine);
                break;
            default:
                // Anything else is a plain "wait a frame".
                _nextFrame.Add(routine);
                break;
        }
    }

    private void WaitFor(Routine waiter, Routine other)
    {
        if (other.IsFinished)
        {
            _nextFrame.Add(waiter);
            return;
        }
        (other.Waiters ??= []).Add(waiter);
    }

    private void Finish(Routine routine)
    {
        routine.IsFinished = true;
        routine.Generation++;
        RunningCount--;
        var waiters = routine.Waiters;
        if (waiters is null)
        {
            return;
        }
        routine.Waiters = null;
        // A routine that waited for this one carries on at once, as if the inner steps were its own.
        foreach (var waiter in waiters)
        {
            ResumeIfCurrent(waiter, waiter.Generation);
        }
    }
}
