namespace Tidepool.DevServer.Content;

/// <summary>Sends every byte inverted: the length stays right, the content is wrong.</summary>
internal sealed class InvertingBody(Stream inner) : ResponseBodyFilter(inner)
{
    protected override ValueTask FilterAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        var inverted = buffer.ToArray();
        for (var i = 0; i < inverted.Length; i++)
        {
            inverted[i] = (byte)~inverted[i];
        }
        return Inner.WriteAsync(inverted, cancellationToken);
    }
}
