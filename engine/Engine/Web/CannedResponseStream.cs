/*
 * Plays the server's side of an HTTP exchange in memory, so that HttpWarmUp can drive a real
 * client without a network. Writes are dropped and complete at once, while the read overloads all
 * end in the span one, which hands out a fixed answer from a position kept per instance. The
 * answer does not wait for a request to be written, and one instance gives it only once.
 */
using System.Text;

namespace Tidepool.Engine.Web;

/// <summary>A connection that swallows the request and answers with one small fixed response, then ends.</summary>
internal sealed class CannedResponseStream : Stream
{
    /// <summary>
    /// Content-Length must match the body, here 2 for "ok"; a larger number would make the client
    /// see the stream end too early.
    /// </summary>
    private static readonly byte[] s_response =
        Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 2\r\n\r\nok");

    private int _position;

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // A 40-byte buffer gets 40 of the 66 bytes, then 26, then 0, which a reader takes as the
        // end.
        var count = Math.Min(buffer.Length, s_response.Length - _position);
        s_response.AsSpan(_position, count).CopyTo(buffer);
        _position += count;
        return count;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.FromResult(Read(buffer.AsSpan(offset, count)));

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromResult(Read(buffer.Span));

    public override void Write(byte[] buffer, int offset, int count)
    {
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => ValueTask.CompletedTask;

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => Task.CompletedTask;

    public override void Flush()
    {
    }

    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
