using System.Net.WebSockets;

namespace Tidepool.Engine.Web.Sockets;

public sealed partial class WebSocketClient
{
    /// <summary>Queues <paramref name="bytes"/> as one binary message; the array must not change afterwards.
    /// Never blocks: a worker writes the queue in order.</summary>
    /// <returns>False when the socket is not open.</returns>
    /// <exception cref="IOException">The queue already holds more than the send limit: the peer is not reading.</exception>
    public bool Send(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (ReadyState != WebSocketReadyState.Open)
        {
            return false;
        }
        var queued = Interlocked.Add(ref _queuedBytes, bytes.Length);
        if (queued > _options.MaxQueuedSendBytes)
        {
            Interlocked.Add(ref _queuedBytes, -bytes.Length);
            throw new IOException($"{queued - bytes.Length} bytes are still waiting to be sent to {Url}; the peer is not reading");
        }
        if (!_outgoing.Writer.TryWrite(Outgoing.Message(bytes)))
        {
            Interlocked.Add(ref _queuedBytes, -bytes.Length);
            return false;
        }
        return true;
    }

    private async Task SendLoopAsync()
    {
        var reader = _outgoing.Reader;
        try
        {
            while (await reader.WaitToReadAsync(_lifetime.Token))
            {
                while (reader.TryRead(out var item))
                {
                    if (item.Bytes is null)
                    {
                        await CloseOutputAsync(item.CloseCode, item.CloseReason);
                        return;
                    }
                    await _socket.SendAsync(item.Bytes, WebSocketMessageType.Binary, endOfMessage: true, _lifetime.Token);
                    Interlocked.Add(ref _queuedBytes, -item.Bytes.Length);
                    SendFinished?.Invoke();
                }
            }
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            if (!_lifetime.IsCancellationRequested && ReadyState == WebSocketReadyState.Open)
            {
                _sendFailure = "sending failed: " + Describe(error);
            }
            _socket.Abort();
        }
    }

    /// <summary>Waits for the send worker to stop and reports every message it did not write as finished.</summary>
    private async Task FinishSendingAsync(Task sending)
    {
        _outgoing.Writer.TryComplete();
        await sending;
        while (_outgoing.Reader.TryRead(out var item))
        {
            if (item.Bytes is not null)
            {
                Interlocked.Add(ref _queuedBytes, -item.Bytes.Length);
                RaiseLast(() => SendFinished?.Invoke());
            }
        }
    }

    /// <summary>One entry of the send queue: a message, or (without bytes) the close that ends the queue.</summary>
    private readonly record struct Outgoing(byte[]? Bytes, int CloseCode, string CloseReason)
    {
        public static Outgoing Message(byte[] bytes) => new(bytes, 0, "");

        public static Outgoing CloseWith(int code, string reason) => new(null, code, reason);
    }
}
