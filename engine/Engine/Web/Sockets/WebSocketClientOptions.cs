namespace Tidepool.Engine.Web.Sockets;

/// <summary>The bounds a socket keeps to; the defaults suit a game server.</summary>
public sealed record WebSocketClientOptions
{
    /// <summary>How long the opening handshake may take before the socket gives up.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a close may take, the messages queued before it included, before the connection is dropped.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The largest received message; a larger one closes the socket with status 1009.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>The most bytes that may wait to be written; a send beyond it fails, since the peer is not reading.</summary>
    public long MaxQueuedSendBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>The receive buffer's first size; it grows for larger messages and stays grown.</summary>
    public int ReceiveBufferBytes { get; init; } = 64 * 1024;
}
