namespace Tidepool.DevServer.Content;

/// <summary>
/// Sends the first bytes of the announced body (how many, from its length) and discards the rest. The response
/// then ends short of its Content-Length, so the server closes the connection after the bytes sent: the client
/// sees a body cut short.
/// </summary>
internal sealed class CutShortBody(Stream inner, HttpContext context, Func<long, long> bytesToSend) : ResponseBodyFilter(inner)
{
    private long _remaining = -1;

    protected override async ValueTask FilterAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        if (_remaining < 0)
        {
            _remaining = bytesToSend(context.Response.ContentLength ?? 0);
        }
        if (_remaining == 0)
        {
            return;
        }
        var part = (int)Math.Min(_remaining, buffer.Length);
        await Inner.WriteAsync(buffer[..part], cancellationToken);
        _remaining -= part;
        if (_remaining == 0)
        {
            await Inner.FlushAsync(cancellationToken);
        }
    }
}
