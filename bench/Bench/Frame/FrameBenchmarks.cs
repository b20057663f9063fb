/*
 * Measures the time and allocations of single frames for two scenes that FrameScenes builds and
 * warms up. Each benchmark has its own setup and cleanup, tied to it by Target, so scene building
 * stays outside the measurement and the shared player field holds only the scene being measured.
 */
using BenchmarkDotNet.Attributes;
using Tidepool.Engine;

namespace Tidepool.Bench.Frame;

/// <summary>One operation is one whole frame of a warmed-up player.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const string EmptyUpdateName = "frame, 10,000 empty updates";
    public const string LongWaitName = "frame, 1,000 long timed waits";

    private Player? _player;

    /// <summary>True if stepped time outran the long waits, so some frames measured fewer waiting routines.</summary>
    public static bool WaitsEndedEarly { get; private set; }

    [GlobalSetup(Target = nameof(EmptyUpdateFrame))]
    public void SetUpEmptyUpdates() => _player = FrameScenes.EmptyUpdates();

    [GlobalSetup(Target = nameof(LongWaitFrame))]
    public void SetUpLongWaits() => _player = FrameScenes.LongWaits();

    [GlobalCleanup(Target = nameof(EmptyUpdateFrame))]
    public void CleanUpEmptyUpdates() => CleanUp();

    [GlobalCleanup(Target = nameof(LongWaitFrame))]
    public void CleanUpLongWaits()
    {
        // Read before CleanUp disposes the player. One finished routine, 999 running of 1,000, is
        // enough to set the flag, and the |= keeps it set through later cleanups.
        WaitsEndedEarly |= _player!.Routines.RunningCount < FrameScenes.LongWaitRoutines;
        CleanUp();
    }

    [Benchmark(Description = EmptyUpdateName)]
    public void EmptyUpdateFrame() => _player!.RunFrame();

    [Benchmark(Description = LongWaitName)]
    public void LongWaitFrame() => _player!.RunFrame();

    private void CleanUp()
    {
        _player?.Dispose();
        _player = null;
    }
}
