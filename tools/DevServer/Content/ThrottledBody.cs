using System.Diagnostics;

namespace Tidepool.DevServer.Content;

/// <summary>Sends the body in small pieces, each once the rate allows it since the first, so the client sees a slow but steady link.</summary>
internal sealed class ThrottledBody(Stream inner, Func<int> bytesPerSecond) : ResponseBodyFilter(inner)
{
    private const int PieceSize = 1024;

    private readonly Stopwatch _clock = new();
    private long _sent;

    protected override async ValueTask FilterAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken)
    {
        _clock.Start();
        for (var offset = 0; offset < buffer.Length; offset += PieceSize)
        {
            var piece = buffer.Slice(offset, Math.Min(PieceSize, buffer.Length - offset));
            var due = TimeSpan.FromSeconds((double)_sent / bytesPerSecond()) - _clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                await Task.Delay(due, cancellationToken);
            }
            await Inner.WriteAsync(piece, cancellationToken);
            await Inner.FlushAsync(cancellationToken);
            _sent += piece.Length;
        }
    }
}
