namespace Tidepool.Engine;

/// <summary>
/// A clock that moves by a fixed step at the start of every frame and can be moved by hand,
/// so tests run thousands of frames in milliseconds and always see the same times.
/// </summary>
public sealed class SteppedTimeSource(double step = 1.0 / 60) : ITimeSource
{
    private bool _started;

    public double Step { get; set; } = step;

    public double Now { get; private set; }

    public void BeginFrame()
    {
        // The first frame starts at zero.
        if (_started)
        {
            Now += Step;
        }
        _started = true;
    }

    /// <summary>Moves the clock on without a frame, as a long stall would.</summary>
    public void Advance(double seconds) => Now += seconds;
}
