namespace Tidepool.Engine;

/// <summary>
/// The time facts of the current frame. One instance per player, handed to whatever needs time
/// (the frame loop, the routine scheduler, the animator) instead of a global clock.
/// </summary>
public sealed class FrameTime(ITimeSource source)
{
    private double _lastRealTime;
    private bool _started;

    public ITimeSource Source { get; } = source;

    /// <summary>Real seconds since the player started, read fresh on every call.</summary>
    public double RealTimeSinceStartup => Source.Now;

    /// <summary>Scaled seconds since start, advanced once per frame.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start, advanced once per frame.</summary>
    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scale applied to frame time; 0 pauses scaled time (and fixed steps).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The largest scaled frame time allowed, so one long stall does not jump the game ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>When above 0, every frame counts as exactly 1/rate seconds, whatever the clock says.</summary>
    public int CaptureFrameRate { get; set; }

    /// <summary>Scaled time at which the fixed step in progress runs.</summary>
    public double FixedTime { get; internal set; }

    internal void BeginFrame()
    {
        Source.BeginFrame();
        var now = Source.Now;
        var real = _started ? now - _lastRealTime : 0;
        _lastRealTime = now;
        _started = true;
        if (CaptureFrameRate > 0)
        {
            real = 1.0 / CaptureFrameRate;
        }
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        UnscaledTime += real;
        DeltaTime = Math.Min((float)real, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
    }
}
