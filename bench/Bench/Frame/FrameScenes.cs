using Tidepool.Engine;
using Tidepool.Engine.Loop;

namespace Tidepool.Bench.Frame;

/// <summary>The measured players: headless, stepped time, silent log, warmed up to a steady frame.</summary>
public static class FrameScenes
{
    public const int UpdateComponents = 10_000;
    public const int LongWaitRoutines = 1_000;
    public const int WarmUpFrames = 200;

    /// <summary>One object per component, each with an empty per-frame callback.</summary>
    public static Player EmptyUpdates()
    {
        var player = NewPlayer();
        for (var i = 0; i < UpdateComponents; i++)
        {
            player.CreateObject("Updater").AddComponent<EmptyUpdate>();
        }
        player.RunFrames(WarmUpFrames);
        return player;
    }

    /// <summary>One object per routine, each routine waiting on a long timed wait.</summary>
    public static Player LongWaits()
    {
        var player = NewPlayer();
        for (var i = 0; i < LongWaitRoutines; i++)
        {
            player.CreateObject("Waiter").AddComponent<RoutineHost>().StartLongWait();
        }
        player.RunFrames(WarmUpFrames);
        if (player.Routines.RunningCount != LongWaitRoutines)
        {
            throw new InvalidOperationException($"Expected {LongWaitRoutines} waiting routines, found {player.Routines.RunningCount}.");
        }
        return player;
    }

    private static Player NewPlayer() =>
        new(new PlayerSetup { TimeSource = new SteppedTimeSource(), Console = TextWriter.Null });
}
