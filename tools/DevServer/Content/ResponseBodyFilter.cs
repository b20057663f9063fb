/*
 * Base for response bodies that alter what is sent: the write overrides all lead to FilterAsync,
 * so a subclass implements that one method and writes what it chooses to Inner. Reading, seeking
 * and asking for the length throw.
 */
namespace Tidepool.DevServer.Content;

/// <summary>A write-only response body that passes what is written through <see cref="FilterAsync"/> to the real body.</summary>
internal abstract class ResponseBodyFilter(Stream inner) : Stream
{
    protected Stream Inner { get; } = inner;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        FilterAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        FilterAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Blocks the calling thread until the filter is done, including any waiting it does, and
    /// cannot be cancelled.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) =>
        FilterAsync(buffer.AsMemory(offset, count), CancellationToken.None).AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// Flushing bypasses FilterAsync, so a subclass that kept bytes back would have to send them
    /// itself.
    /// </summary>
    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);

    public override void Flush() => Inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    /// <summary>
    /// Must be done with the buffer when its task completes, because the caller may then reuse the
    /// memory.
    /// </summary>
    protected abstract ValueTask FilterAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken);
}
