namespace Tidepool.Engine.Routines;

/// <summary>Resume after this many seconds of unscaled time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
