using System.Globalization;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Tidepool.Engine.Web.Sockets;

/// <summary>
/// A WebSocket client for ws:// and wss:// URLs. It connects, receives and sends on workers, so no call blocks
/// the frame, however slow or dead the peer. Its events are raised on its receiving worker, one at a time and in
/// this order: <see cref="Opened"/> once if the connection opens, <see cref="MessageReceived"/> per whole message,
/// <see cref="Failed"/> at most once with the reason of a failure, and <see cref="Closed"/> exactly once, last,
/// whether or not it ever opened. Handlers must not block; a handler of the first two that throws ends the
/// connection with its message as the failure.
/// </summary>
public sealed partial class WebSocketClient : IWebSocket, IDisposable
{
    private readonly Uri _uri;
    private readonly WebSocketClientOptions _options;
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _lifetime = new();
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly WebSocketMessage _message;
    private int _state = (int)WebSocketReadyState.Connecting;
    private int _started;
    private bool _opened;
    private bool _disposed;
    private long _queuedBytes;
    private string? _sendFailure;
    private Task _run = Task.CompletedTask;

    /// <exception cref="ArgumentException">The URL is not an absolute ws:// or wss:// URL.</exception>
    public WebSocketClient(string url, WebSocketClientOptions? options = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
        {
            throw new ArgumentException($"not a ws:// or wss:// URL: \"{url}\"", nameof(url));
        }
        _uri = uri;
        _options = options ?? new WebSocketClientOptions();
        _message = new WebSocketMessage(_options.ReceiveBufferBytes);
    }

    public event Action? Opened;

    /// <summary>A whole message; the message object and its buffer are reused once the handler returns.</summary>
    public event Action<WebSocketMessage>? MessageReceived;

    /// <summary>Why the connection failed or could not be made, before <see cref="Closed"/>.</summary>
    public event Action<string>? Failed;

    public event Action<WebSocketClosed>? Closed;

    /// <summary>A message given to <see cref="Send"/> was written, or dropped because the connection ended; raised on a worker.</summary>
    public event Action? SendFinished;

    public string Url => _uri.OriginalString;

    public WebSocketReadyState ReadyState => (WebSocketReadyState)Volatile.Read(ref _state);

    /// <summary>Completes once the connection has ended and <see cref="Closed"/> has been raised; complete before <see cref="Connect"/>.</summary>
    public Task Completion => Volatile.Read(ref _run);

    /// <summary>Starts connecting; the outcome arrives as events.</summary>
    /// <exception cref="InvalidOperationException">The socket was started before.</exception>
    public void Connect()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            throw new InvalidOperationException("a WebSocketClient connects once; make a new one to connect again");
        }
        Volatile.Write(ref _run, Task.Run(RunAsync));
    }

    /// <summary>Asks the connection to end with <paramref name="code"/>: messages already given to <see cref="Send"/> go out
    /// first, then the close; whatever is not done within the close time-out is dropped.</summary>
    public void Close(int code = WebSocketClosed.Normal, string reason = "")
    {
        if (MoveState(WebSocketReadyState.Connecting, WebSocketReadyState.Closing))
        {
            _lifetime.Cancel();
        }
        else if (MoveState(WebSocketReadyState.Open, WebSocketReadyState.Closing))
        {
            _outgoing.Writer.TryWrite(Outgoing.CloseWith(code, reason));
            _lifetime.CancelAfter(_options.CloseTimeout);
        }
    }

    /// <summary>Drops the connection at once, without a close message.</summary>
    public void Dispose()
    {
        _disposed = true;
        Volatile.Write(ref _state, (int)WebSocketReadyState.Closed);
        _lifetime.Cancel();
        _socket.Abort();
    }

    private bool MoveState(WebSocketReadyState from, WebSocketReadyState to) =>
        Interlocked.CompareExchange(ref _state, (int)to, (int)from) == (int)from;

    private async Task RunAsync()
    {
        var closed = new WebSocketClosed(WebSocketClosed.Abnormal, "");
        string? failure = null;
        Task sending = Task.CompletedTask;
        try
        {
            await ConnectAsync();
            if (!MoveState(WebSocketReadyState.Connecting, WebSocketReadyState.Open))
            {
                closed = closed with { Reason = "closed before it opened" };
                return;
            }
            _opened = true;
            sending = Task.Run(SendLoopAsync);
            Opened?.Invoke();
            (closed, failure) = await ReceiveLoopAsync();
        }
        catch (OperationCanceledException) when (_lifetime.IsCancellationRequested)
        {
            closed = closed with { Reason = _disposed ? "dropped" : _opened ? "the close was not done within the close time-out" : "closed before it opened" };
        }
        catch (Exception error)
        {
            failure = Describe(error);
        }
        finally
        {
            Volatile.Write(ref _state, (int)WebSocketReadyState.Closed);
            _socket.Abort();
            await FinishSendingAsync(sending);
            _socket.Dispose();
        }
        // A failed write aborts the connection, so the receiving side's error only echoes it.
        failure = _sendFailure ?? failure;
        RaiseLast(() =>
        {
            if (failure is not null)
            {
                Failed?.Invoke(failure);
            }
        });
        RaiseLast(() => Closed?.Invoke(closed));
    }

    private async Task ConnectAsync()
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token);
        limit.CancelAfter(_options.ConnectTimeout);
        try
        {
            await _socket.ConnectAsync(_uri, limit.Token);
        }
        catch (OperationCanceledException) when (!_lifetime.IsCancellationRequested)
        {
            throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"no connection to {Url} within {_options.ConnectTimeout.TotalSeconds:0.###} s"));
        }
    }

    private static string Describe(Exception error)
    {
        var text = error.Message;
        for (var inner = error.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += " (" + inner.Message + ")";
        }
        return text;
    }

    // Nothing is left to tell once the connection has ended, so a failing handler goes to the player's log.
    private static void RaiseLast(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception error)
        {
            Player.Current?.Log.Exception(error);
        }
    }
}
