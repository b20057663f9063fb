namespace Tidepool.Engine.Tween;

/// <summary>What a tween does when its duration has run out.</summary>
public enum LoopMode
{
    /// <summary>Stops at the end.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Runs back to the beginning, then forward again: each pass turns round.</summary>
    PingPong,
}
