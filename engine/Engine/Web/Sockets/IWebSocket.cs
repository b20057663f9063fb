namespace Tidepool.Engine.Web.Sockets;

/// <summary>What a connection needs of a WebSocket: its state, its events and three operations that never block.
/// <see cref="WebSocketClient"/> is the player's; the events' order and threads are as it describes them.</summary>
public interface IWebSocket
{
    WebSocketReadyState ReadyState { get; }

    event Action? Opened;

    event Action<WebSocketMessage>? MessageReceived;

    event Action<string>? Failed;

    event Action<WebSocketClosed>? Closed;

    event Action? SendFinished;

    void Connect();

    void Close(int code = WebSocketClosed.Normal, string reason = "");

    bool Send(byte[] bytes);
}
