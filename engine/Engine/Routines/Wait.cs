namespace Tidepool.Engine.Routines;

/// <summary>Shared yield values.</summary>
public static class Wait
{
    /// <summary>Resume after this frame was drawn, before destruction at the frame's end.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();
}

/// <summary>The end-of-frame marker; use <see cref="Wait.EndOfFrame"/>.</summary>
public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}
