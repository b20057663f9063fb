using System.Diagnostics;
using Tidepool.Bench.Frame;
using Tidepool.Engine;

namespace Tidepool.Bench;

/// <summary>Measures frames directly with a stopwatch and the thread's allocation counter, without BenchmarkDotNet.</summary>
public static class QuickRun
{
    public const int MeasuredFrames = 2_000;

    public static IReadOnlyList<FrameResult> Run() =>
    [
        Measure(FrameBenchmarks.EmptyUpdateName, FrameScenes.EmptyUpdates),
        Measure(FrameBenchmarks.LongWaitName, FrameScenes.LongWaits),
    ];

    private static FrameResult Measure(string name, Func<Player> makePlayer)
    {
        using var player = makePlayer();
        WarmUp(player);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            player.RunFrame();
        }
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new FrameResult(name, elapsed.TotalNanoseconds / MeasuredFrames, (double)allocated / MeasuredFrames);
    }

    /// <summary>Runs frames with pauses between, so the runtime gets to recompile the hot paths optimised.</summary>
    private static void WarmUp(Player player)
    {
        for (var round = 0; round < 3; round++)
        {
            player.RunFrames(MeasuredFrames / 2);
            Thread.Sleep(150);
        }
    }
}
