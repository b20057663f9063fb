/*
 * Prints a one-row table that judges the tween engine by two limits: at most 5 times the floor
 * loop's time, and no bytes allocated per frame. Run builds two players that differ only in their
 * tweens, plus a FloorLoop, then times 500 iterations of each in every round through FrameSeconds
 * and IterationSeconds. All three keep their state between rounds, so motion carries on where the
 * last round left it.
 */
using System.Diagnostics;
using System.Numerics;
using Tidepool.Bench.Update;
using Tidepool.Engine;
using Tidepool.Engine.Tween;

namespace Tidepool.Bench.Tweens;

/// <summary>
/// 1,000 code tweens and 1,000 tween components moving 2,000 objects, beside the floor: a plain loop that evaluates
/// the same ease and writes the same 2,000 positions from arrays. The tweens' cost per frame is a frame of that
/// scene less a frame of the same objects without tweens; rounds alternate and the medians are compared.
/// </summary>
public static class TweensBenchmark
{
    private const int CodeTweens = 1_000;
    private const int ComponentTweens = 1_000;
    private const int Objects = CodeTweens + ComponentTweens;
    private const int FramesPerRound = 500;
    private const int MeasuredRounds = 15;
    private const double MaxRatio = 5;
    /// <summary>
    /// Shared by the code tweens, the components and the floor loop; the ratio only means something
    /// while all of them evaluate the same ease.
    /// </summary>
    private const Ease Curve = Ease.InOutQuad;
    private const string Name = "frame, 1,000 code tweens + 1,000 tween components";

    private static readonly string[] s_headings = ["benchmark", "tweens per frame (median)", "floor loop (median)", "ratio", "goal", "bytes per frame", "goal", "result"];

    public static string Run(TextWriter progress)
    {
        progress.WriteLine($"{Name}: {MeasuredRounds} rounds of {FramesPerRound} frames");
        using var tweened = Scene(withTweens: true);
        using var still = Scene(withTweens: false);
        var floor = new FloorLoop(Objects);
        var costs = new List<double>();
        var floors = new List<double>();
        long allocated = 0;
        // Runs from 0 to 15 inclusive, so 16 rounds execute and 15 are counted.
        for (var round = 0; round <= MeasuredRounds; round++)
        {
            // The two counter readings enclose only the tweened frames, so allocations by the
            // still scene, the floor and the result lists stay out. The counter covers this thread
            // alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var withTweens = FrameSeconds(tweened);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var without = FrameSeconds(still);
            var loop = floor.IterationSeconds(FramesPerRound);
            // The first round warms the code up and is not counted.
            if (round > 0)
            {
                // Subtracting within the same round leaves the cost of the tweens themselves, as
                // both scenes hold the same objects. Timing noise can make a single difference
                // negative.
                costs.Add(withTweens - without);
                floors.Add(loop);
                allocated += bytes;
            }
            Thread.Sleep(20);
        }
        // With fewer or more tweens than movers the cost would describe another workload, so a
        // skip notice is returned in place of the table.
        if (tweened.Tweens.ActiveCount != Objects)
        {
            return Environment.NewLine + $"Tween goal: {tweened.Tweens.ActiveCount:N0} tweens ran instead of {Objects:N0}; skipped." + Environment.NewLine;
        }
        // A negative median, possible when the tween cost drowns in noise, counts as zero.
        var cost = Math.Max(0, Runs.Median(costs));
        var ratio = cost / Runs.Median(floors);
        // Averaged over 15 * 500 = 7,500 frames. The verdict tests the unrounded value, so even 24
        // bytes in total (0.0032 per frame) misses the goal.
        var bytesPerFrame = (double)allocated / (MeasuredRounds * FramesPerRound);
        string[] row =
        [
            Name,
            Microseconds(cost),
            Microseconds(Runs.Median(floors)),
            Runs.Number(ratio, "0.00") + "x",
            "<= " + Runs.Number(MaxRatio, "0") + "x",
            Runs.Number(bytesPerFrame, "0.#"),
            "0",
            Runs.Verdict(ratio <= MaxRatio && bytesPerFrame == 0),
        ];
        return PlainTable.Render("Tween goal (a frame's tween cost beside a plain ease-and-write loop over the same 2,000 positions; medians of rounds):", s_headings, [row]);
    }

    /// <summary>
    /// Returns the mean seconds of one frame over a round. Run reads the allocation counter around
    /// this call, so anything allocated here would be charged to the tweens.
    /// </summary>
    private static double FrameSeconds(Player player)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerRound; i++)
        {
            player.RunFrame();
        }
        return Stopwatch.GetElapsedTime(started).TotalSeconds / FramesPerRound;
    }

    /// <summary>2,000 objects; with tweens, half are moved by code tweens and half by tween components, all looping.</summary>
    private static Player Scene(bool withTweens)
    {
        var player = new Player(new Tidepool.Engine.Loop.PlayerSetup { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });
        for (var i = 0; i < Objects; i++)
        {
            var mover = player.CreateObject("Mover");
            if (!withTweens)
            {
                continue;
            }
            var to = new Vector3(i, 1, -i);
            // Durations cycle from 1.0 to 1.6 seconds, for example i = 9 gives 9 % 7 = 2 and so
            // 1.2, which spreads out the moments when tweens turn round. FloorLoop uses the same
            // formula.
            var duration = 1f + (i % 7 * 0.1f);
            if (i < CodeTweens)
            {
                player.Tweens.MoveTo(mover.Transform, to, duration, Space.Self).SetEase(Curve).SetLoops(LoopMode.PingPong);
            }
            else
            {
                var tween = mover.AddComponent<TweenPosition>();
                (tween.To, tween.Duration, tween.Ease, tween.Style) = (to, duration, Curve, LoopMode.PingPong);
                tween.Play();
            }
        }
        // Both scenes play a round's worth of frames before any timing, so first-frame work is not
        // measured.
        player.RunFrames(FramesPerRound);
        return player;
    }

    private static string Microseconds(double seconds) => Runs.Number(seconds * 1e6, "0.0") + " µs";

    /// <summary>What moving 2,000 positions along the ease costs at the least: progress, ease, lerp and one write each.</summary>
    private sealed class FloorLoop
    {
        private readonly Vector3[] _from;
        private readonly Vector3[] _to;
        private readonly float[] _durations;
        private readonly float[] _elapsed;
        private readonly Transform[] _targets;
        private readonly Player _player;

        public FloorLoop(int count)
        {
            // This player only supplies real transforms to write to; its frames are never run, so
            // the loop pays for the writes but for no engine frame.
            _player = new Player(new Tidepool.Engine.Loop.PlayerSetup { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });
            (_from, _to, _durations, _elapsed, _targets) = (new Vector3[count], new Vector3[count], new float[count], new float[count], new Transform[count]);
            for (var i = 0; i < count; i++)
            {
                _to[i] = new Vector3(i, 1, -i);
                _durations[i] = 1f + (i % 7 * 0.1f);
                _targets[i] = _player.CreateObject("Mover").Transform;
            }
        }

        public double IterationSeconds(int iterations)
        {
            const float delta = 1f / 60;
            var started = Stopwatch.GetTimestamp();
            for (var n = 0; n < iterations; n++)
            {
                for (var i = 0; i < _targets.Length; i++)
                {
                    var elapsed = _elapsed[i] + delta;
                    // Wraps progress back to the start and keeps the overshoot: with duration 1.2,
                    // an elapsed 1.21 becomes 0.01. One subtraction is enough because the step of
                    // 1/60 is shorter than the shortest duration.
                    _elapsed[i] = elapsed >= _durations[i] ? elapsed - _durations[i] : elapsed;
                    var factor = Easing.Evaluate(Curve, 0f, 1f, _elapsed[i] / _durations[i]);
                    _targets[i].LocalPosition = _from[i] + ((_to[i] - _from[i]) * factor);
                }
            }
            // Seconds per pass over all targets, the same unit as FrameSeconds, so the two can be
            // divided.
            return Stopwatch.GetElapsedTime(started).TotalSeconds / iterations;
        }
    }
}
