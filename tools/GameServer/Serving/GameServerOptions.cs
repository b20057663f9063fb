namespace Tidepool.GameServer.Serving;

/// <summary>Where the game server listens and what it prints.</summary>
public sealed record GameServerOptions
{
    /// <summary>The loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The length of each connection's RC4 key.</summary>
    public int KeySize { get; init; } = 16;

    /// <summary>A line per connection and per fault; none prints nothing.</summary>
    public TextWriter? Log { get; init; }
}
