using System.Diagnostics;

namespace Tidepool.Bench.Touch;

/// <summary>Frames with two fingers moving through the gestures, the slime joystick and the follow camera, against the frame goals.</summary>
public static class TouchBenchmark
{
    private const int MeasuredFrames = 5_000;

    public static string Run(TextWriter progress)
    {
        progress.WriteLine("touch: measuring two moving fingers through gestures, the slime joystick and the follow camera");
        var output = new StringWriter();
        GoalTable.Print(output, $"Touch goals ({MeasuredFrames:N0} frames each, stopwatch and thread allocation counter):",
        [
            Measure("joystick drag with a second finger", TouchScenes.JoystickDrag, joystickFinger: 0),
            Measure("pinch and twist", TouchScenes.PinchAndTwist, joystickFinger: -1),
        ]);
        return output.ToString();
    }

    private static FrameResult Measure(string name, Func<TouchScenes> makeScene, int joystickFinger)
    {
        using var scene = makeScene();
        // Long enough for the runtime to recompile the hot paths optimised, and for every finger record to exist.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < MeasuredFrames / 2; i++)
            {
                scene.Step();
            }
            Thread.Sleep(150);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            scene.Step();
        }
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (scene.JoystickFinger != joystickFinger)
        {
            // The scene did not do what it is named for: no result rather than a misleading one.
            return new FrameResult(name + $" (the joystick held finger {scene.JoystickFinger}, not {joystickFinger})", null, null);
        }
        return new FrameResult(name, elapsed.TotalNanoseconds / MeasuredFrames, (double)allocated / MeasuredFrames);
    }
}
