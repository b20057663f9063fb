using System.Buffers;
using System.Runtime.ExceptionServices;
using System.Threading.Channels;

namespace Tidepool.Engine.Web;

/// <summary>
/// Copies a large body in two stages: this thread receives and stores pooled blocks while a second thread
/// hashes them, so a transfer runs at the speed of the slower stage rather than the sum of both.
/// </summary>
internal static class BodyPipeline
{
    private const int BlockSize = 256 * 1024;
    // Up to 8 MiB may wait for the hashing side, so a body arrives at the network's pace even when hashing is
    // slower, and the caller can go on to its next transfer while the digest finishes.
    private const int BlocksInFlight = 32;

    public static async Task CopyAsync(Stream stream, BodySink sink, TransferProgress progress, CancellationToken cancel)
    {
        var blocks = Channel.CreateBounded<(byte[] Block, int Count)>(
            new BoundedChannelOptions(BlocksInFlight) { SingleReader = true, SingleWriter = true });
        var consumer = Task.Run(() => ConsumeAsync(blocks, sink), CancellationToken.None);
        try
        {
            await ReceiveAsync(stream, sink, blocks.Writer, progress, cancel).ConfigureAwait(false);
            progress.MarkBodyReceived();
        }
        catch
        {
            // Let the hashing side finish before the sink goes away, and report its failure first if it had one.
            blocks.Writer.TryComplete();
            await consumer.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (consumer.Exception?.InnerException is { } saveError)
            {
                ExceptionDispatchInfo.Throw(saveError);
            }
            throw;
        }
        blocks.Writer.TryComplete();
        await consumer.ConfigureAwait(false);
    }

    private static async Task ReceiveAsync(
        Stream stream, BodySink sink, ChannelWriter<(byte[] Block, int Count)> blocks, TransferProgress progress, CancellationToken cancel)
    {
        while (true)
        {
            var block = ArrayPool<byte>.Shared.Rent(BlockSize);
            // Every read counts as it arrives, not once its block is full: on a slow link a block takes longer
            // than a caller may wait for a sign of life.
            var count = 0;
            int read;
            while (count < BlockSize && (read = await stream.ReadAsync(block.AsMemory(count, BlockSize - count), cancel).ConfigureAwait(false)) > 0)
            {
                count += read;
                progress.AddReceived(read);
            }
            if (count == 0)
            {
                ArrayPool<byte>.Shared.Return(block);
                return;
            }
            sink.Store(block.AsSpan(0, count));
            await blocks.WriteAsync((block, count), cancel).ConfigureAwait(false);
            if (count < BlockSize)
            {
                return;
            }
        }
    }

    private static async Task ConsumeAsync(Channel<(byte[] Block, int Count)> blocks, BodySink sink)
    {
        try
        {
            await foreach (var (block, count) in blocks.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    sink.Hash(block.AsSpan(0, count));
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(block);
                }
            }
        }
        catch (Exception error)
        {
            // Stop the receiving side too; it sees the failure on its next block.
            blocks.Writer.TryComplete(error);
            throw;
        }
    }
}
