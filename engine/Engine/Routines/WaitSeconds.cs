namespace Tidepool.Engine.Routines;

/// <summary>Resume after this many seconds of scaled time (so never while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
