namespace Tidepool.Engine.Web.Sockets;

/// <summary>Where a <see cref="WebSocketClient"/> is in its life; it only moves forward.</summary>
public enum WebSocketReadyState
{
    Connecting = 0,
    Open = 1,
    Closing = 2,
    Closed = 3,
}
