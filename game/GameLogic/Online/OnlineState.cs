namespace GameLogic.Online;

/// <summary>Where the game stands with its server.</summary>
public enum OnlineState
{
    /// <summary>Connecting, or connected and joining the room.</summary>
    Connecting,

    /// <summary>In the room.</summary>
    Online,

    /// <summary>Without a server; the next attempt is due at <see cref="OnlineSession.RetryAt"/>.</summary>
    Offline,
}
