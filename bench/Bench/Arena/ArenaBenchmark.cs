using System.Diagnostics;
using Tidepool.Bench.Update;
using Tidepool.Engine.Raylib;

namespace Tidepool.Bench.Arena;

/// <summary>
/// The arena's steady frame (200 crates, eight players, every service running) beside the empty frame of the same
/// player as its floor, in one run: the median frame time, at the default profile's screen size in a window when
/// there is a display, and the bytes the client's thread allocates per frame, goal 0.
/// </summary>
public static class ArenaBenchmark
{
    private const int WarmUpFrames = 3_000;
    private const int MeasuredFrames = 2_000;

    private static readonly string[] s_headings = ["benchmark", "median frame", "allocated per frame", "frames that allocated", "goal", "result"];

    public static string Run(TextWriter progress)
    {
        var windowed = RaylibBackend.DisplayAvailable();
        using var scene = new ArenaScene(windowed);
        var player = scene.Player;
        var where = $"{player.Profile.ScreenWidth}x{player.Profile.ScreenHeight} {(windowed ? "in a window" : "headless (no display)")}";
        progress.WriteLine($"arena: {where}; the empty frame first, then {ArenaScene.Crates} crates and {ArenaScene.OtherPlayers + 1} players");
        var empty = Measure(scene, between: false);
        scene.Play();
        var arena = Measure(scene, between: true);
        string[][] rows =
        [
            ["empty frame (floor)", Runs.Milliseconds(empty.Median), Bytes(empty.Allocated), Frames(empty.Allocating), "", ""],
            [
                $"arena: {ArenaScene.Crates} crates, {ArenaScene.OtherPlayers + 1} players, pool, glow, sound, camera, joystick, network",
                $"{Runs.Milliseconds(arena.Median)} ({Runs.Number(arena.Median / empty.Median, "0.0")}x the floor)",
                Bytes(arena.Allocated),
                Frames(arena.Allocating),
                "0 B",
                Runs.Verdict(arena.Allocated == 0),
            ],
        ];
        return PlainTable.Render($"Arena goal (steady frames at {where}; {MeasuredFrames:N0} frames, stopwatch and thread allocation counter):", s_headings, rows);
    }

    /// <summary>
    /// The median frame time in seconds, the mean bytes allocated by the client's thread per frame and how many frames
    /// allocated anything, after a warm-up. The other players' sessions run between the frames, outside the measure.
    /// </summary>
    private static (double Median, double Allocated, int Allocating) Measure(ArenaScene scene, bool between)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            Frame(scene, between);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[MeasuredFrames];
        long allocated = 0;
        var allocating = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            if (between)
            {
                scene.Between();
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            scene.Player.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += made;
            allocating += made > 0 ? 1 : 0;
        }
        return (Runs.Median(times), (double)allocated / MeasuredFrames, allocating);
    }

    private static void Frame(ArenaScene scene, bool between)
    {
        if (between)
        {
            scene.Between();
        }
        scene.Player.RunFrame();
    }

    private static string Frames(int count) => $"{count:N0} of {MeasuredFrames:N0}";

    private static string Bytes(double bytes) => Runs.Number(bytes, "0.#") + " B";
}
