using Tidepool.Engine.Web.Sockets;

namespace Tidepool.Net.Tests.Sockets;

/// <summary>A socket's events written down as they come, from its worker: "open", "binary 3", "text hi", "failed ...", "closed 1000 bye".</summary>
internal sealed class SocketEvents
{
    private readonly List<string> _lines = [];

    public SocketEvents(WebSocketClient socket)
    {
        Socket = socket;
        socket.Opened += () => Add("open");
        socket.MessageReceived += message => Add(message.IsBinary ? $"binary {message.Count}" : $"text {message.Text}");
        socket.Failed += error => Add("failed " + error);
        socket.Closed += closed => Add($"closed {closed.Code} {closed.Reason}".TrimEnd());
    }

    public WebSocketClient Socket { get; }

    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Connects and waits until the socket has ended.</summary>
    public List<string> RunToEnd()
    {
        Socket.Connect();
        Harness.Waiting.Until(() => Socket.Completion.IsCompleted, "the socket to end");
        return Lines;
    }

    private void Add(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
