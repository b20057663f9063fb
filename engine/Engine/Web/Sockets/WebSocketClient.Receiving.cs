/*
 * Gathers the peer's messages, one at a time, in a single reused buffer and hands each whole one
 * to the MessageReceived handlers. RunAsync awaits the loop once the socket is open and reports
 * the returned outcome through Failed and Closed. The loop returns on a close message or an
 * oversized one; receive errors, cancellation and handler exceptions pass up to RunAsync. The send
 * worker shares CloseOutputAsync for its own close.
 */
using System.Net.WebSockets;

namespace Tidepool.Engine.Web.Sockets;

public sealed partial class WebSocketClient
{
    /// <returns>How the connection ended, and the reason when it was a failure.</returns>
    private async Task<(WebSocketClosed Closed, string? Failure)> ReceiveLoopAsync()
    {
        var message = _message;
        var limit = _options.MaxMessageBytes;
        while (true)
        {
            message.Count = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // A full buffer would leave the receive no room; a full 65,536-byte one asks for
                // 131,072.
                if (message.Count == message.Buffer.Length)
                {
                    // One byte past the limit is room enough to see a message is too big.
                    message.EnsureCapacity((int)Math.Min(message.Count * 2L, limit + 1L));
                }
                result = await _socket.ReceiveAsync(message.Buffer.AsMemory(message.Count), _lifetime.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return (await AnswerCloseAsync(), null);
                }
                message.Count += result.Count;
                // Checked per piece, so an oversized message is refused before its end arrives;
                // exactly the limit still passes.
                if (message.Count > limit)
                {
                    var reason = $"a message of more than {limit} bytes";
                    await CloseOutputAsync(WebSocketClosed.MessageTooBig, reason);
                    return (new WebSocketClosed(WebSocketClosed.MessageTooBig, reason), reason);
                }
            }
            while (!result.EndOfMessage);
            message.IsBinary = result.MessageType == WebSocketMessageType.Binary;
            // Runs inline: the next receive, which overwrites the buffer, starts only after the
            // handlers return.
            MessageReceived?.Invoke(message);
        }
    }

    private async Task<WebSocketClosed> AnswerCloseAsync()
    {
        var code = _socket.CloseStatus is { } status ? (int)status : 1005;
        var closed = new WebSocketClosed(code, _socket.CloseStatusDescription ?? "");
        if (_socket.State == WebSocketState.CloseReceived)
        {
            // 1005 means the close carried no status and must not be sent itself, so 1000 answers
            // it while the caller still gets 1005.
            await CloseOutputAsync(code == 1005 ? WebSocketClosed.Normal : code, "");
        }
        return closed;
    }

    /// <summary>Sends the close message, bounded by the close time-out; a peer gone by then changes nothing.</summary>
    private async Task CloseOutputAsync(int code, string reason)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token);
        limit.CancelAfter(_options.CloseTimeout);
        try
        {
            await _socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, limit.Token);
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The connection ends either way.
        }
    }
}
