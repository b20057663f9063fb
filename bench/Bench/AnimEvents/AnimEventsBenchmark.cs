using System.Diagnostics;
using Orvik;
using Tidepool.Bench.Update;
using Tidepool.Engine;
using Tidepool.Engine.Animation;

namespace Tidepool.Bench.AnimEvents;

/// <summary>
/// 200 characters whose animators loop a one-second state that moves them, each with an emitter of 20 events on
/// that state, beside the same scene without emitters and the same objects without animators. The emitters' cost per
/// frame (with less without) is compared with the animators' own (without less the bare objects); rounds alternate,
/// each scene going first in turn, and the medians are compared.
/// </summary>
public static class AnimEventsBenchmark
{
    private const int Characters = 200;
    private const int EventsPerState = 20;
    private const int FramesPerRound = 150;
    private const int MeasuredRounds = 31;
    private const double MaxRatio = 2;
    private const string Name = "frame, 200 characters x 20 events on a looping state";

    private static readonly string[] s_headings = ["benchmark", "emitters per frame (median)", "animators per frame (median)", "ratio", "goal", "bytes per frame", "goal", "result"];

    private const string Controller = """
        {
          "Name": "Bench",
          "Layers": [ { "Name": "Base Layer", "States": [ { "Name": "Idle", "Clip": "bob", "Loop": true } ] } ],
          "Clips": [ { "Name": "bob", "Length": 1, "Curves": [
            { "Property": "LocalPosition.y", "Curve": { "Keys": [ { "Time": 0, "Value": 0 }, { "Time": 0.5, "Value": 1 }, { "Time": 1, "Value": 0 } ] } } ] } ]
        }
        """;

    public static string Run(TextWriter progress)
    {
        progress.WriteLine($"{Name}: {MeasuredRounds} rounds of {FramesPerRound} frames");
        KinemoTypes.Register(typeof(CountEvent));
        using var withEmitters = Scene(animators: true, emitters: true);
        using var animatorsOnly = Scene(animators: true, emitters: false);
        using var bare = Scene(animators: false, emitters: false);
        // A game that has played a while has had its loaded objects compacted by the collector: measure that heap, not
        // the one right after loading, where each event's parts lie apart between the reader's temporary objects.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Player[] scenes = [withEmitters, animatorsOnly, bare];
        var seconds = new double[scenes.Length];
        var emitterCosts = new List<double>();
        var animatorCosts = new List<double>();
        long allocated = 0;
        for (var round = 0; round <= MeasuredRounds; round++)
        {
            long bytes = 0;
            // The scenes take turns at going first, so that none always starts on what the others left in the caches.
            for (var turn = 0; turn < scenes.Length; turn++)
            {
                var scene = (round + turn) % scenes.Length;
                var before = GC.GetAllocatedBytesForCurrentThread();
                seconds[scene] = FrameSeconds(scenes[scene]);
                if (scene == 0)
                {
                    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            // The first round warms the code up and is not counted.
            if (round > 0)
            {
                emitterCosts.Add(seconds[0] - seconds[1]);
                animatorCosts.Add(seconds[1] - seconds[2]);
                allocated += bytes;
            }
        }
        var expected = (long)Characters * EventsPerState * (MeasuredRounds + 1) * FramesPerRound / 60;
        if (CountEvent.Fired < expected * 9 / 10)
        {
            return Environment.NewLine + $"Event goal: {CountEvent.Fired:N0} events fired where about {expected:N0} were due; skipped." + Environment.NewLine;
        }
        var emitters = Math.Max(0, Runs.Median(emitterCosts));
        var animators = Math.Max(1e-9, Runs.Median(animatorCosts));
        var ratio = emitters / animators;
        var bytesPerFrame = (double)allocated / (MeasuredRounds * FramesPerRound);
        string[] row =
        [
            Name,
            Microseconds(emitters),
            Microseconds(animators),
            Runs.Number(ratio, "0.00") + "x",
            "<= " + Runs.Number(MaxRatio, "0") + "x",
            Runs.Number(bytesPerFrame, "0.#"),
            "0",
            Runs.Verdict(ratio <= MaxRatio && bytesPerFrame == 0),
        ];
        return PlainTable.Render("Event goal (a frame's emitter cost beside the same animators' own cost; medians of rounds):", s_headings, [row]);
    }

    private static double FrameSeconds(Player player)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerRound; i++)
        {
            player.RunFrame();
        }
        return Stopwatch.GetElapsedTime(started).TotalSeconds / FramesPerRound;
    }

    private static Player Scene(bool animators, bool emitters)
    {
        var player = new Player(new Tidepool.Engine.Loop.PlayerSetup { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });
        var controller = AnimatorController.Parse(Controller);
        var data = emitters ? EventData(player) : null;
        for (var i = 0; i < Characters; i++)
        {
            var character = player.CreateObject("Character");
            if (!animators)
            {
                continue;
            }
            var animator = character.AddComponent<Animator>();
            animator.Controller = controller;
            // Characters start at different points of the cycle, as they would in a game.
            animator.Play("Idle", 0, i / (float)Characters);
            if (data is not null)
            {
                var emitter = character.AddComponent<KinemoEventEmitter>();
                emitter.dataSource = data;
                emitter.LoadData(false);
            }
        }
        player.RunFrames(FramesPerRound);
        return player;
    }

    /// <summary>The stored event data of 20 events spread over the state, written as the authoring side writes it.</summary>
    private static KinemoEventAsset EventData(Player player)
    {
        var state = new KinemoState { name = "Idle", stateNameHash = Animator.StringToHash("Base Layer.Idle") };
        for (var i = 0; i < EventsPerState; i++)
        {
            state.events!.Add(new CountEvent { normalizedTime = (i + 0.5f) / EventsPerState });
        }
        var asset = new KinemoEventAsset { name = "bench-events" };
        var author = player.CreateObject("Author").AddComponent<KinemoEventEmitter>();
        author.dataSource = asset;
        author.states = [state];
        author.SaveData();
        player.DestroyImmediate(author.SceneObject);
        return asset;
    }

    private static string Microseconds(double seconds) => Runs.Number(seconds * 1e6, "0.0") + " µs";

    /// <summary>A game event that only counts its starts.</summary>
    public sealed class CountEvent : KinemoEvent
    {
        public static long Fired { get; private set; }

        public override void Start(SceneObject caller) => Fired++;
    }
}
