using System.Buffers;

namespace Tidepool.Engine.Web;

/// <summary>Runs one http(s) request and reads its whole body into memory or a file.</summary>
internal static class HttpTransfer
{
    private const int ChunkSize = 64 * 1024;

    // Bodies up to this size are hashed and saved on the receiving thread; larger ones on a second thread.
    private const long PipelineThreshold = 512 * 1024;

    public static async Task<TransferResult> RunAsync(
        HttpClient client, HttpRequestMessage message, BodyOptions options, TransferProgress progress,
        CancellationToken aborted, CancellationToken timedOut)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(aborted, timedOut);
        long responseCode = 0;
        Dictionary<string, string>? headers = null;
        try
        {
            using var response = await client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token)
                .ConfigureAwait(false);
            responseCode = (long)response.StatusCode;
            headers = CollectHeaders(response);
            var length = response.Content.Headers.ContentLength;
            if (length is long known)
            {
                progress.SetExpected(known);
            }
            var (body, md5) = await ReadBodyAsync(response.Content, length, options, progress, cancel.Token).ConfigureAwait(false);
            var error = responseCode >= 400 ? WebErrors.HttpStatus(responseCode, response.ReasonPhrase ?? "") : null;
            return new TransferResult(responseCode, error, body, headers) { BodyMd5 = md5 };
        }
        // Cancelling may surface as an I/O error from the body stream, so any failure after a cancel counts as it.
        catch (Exception) when (aborted.IsCancellationRequested)
        {
            return TransferResult.Failed(WebErrors.Aborted, responseCode, headers);
        }
        catch (Exception) when (timedOut.IsCancellationRequested)
        {
            return TransferResult.Failed(WebErrors.Timeout, responseCode, headers);
        }
        catch (Exception error)
        {
            return TransferResult.Failed(FailureText.For(error, bodyStarted: headers is not null), responseCode, headers);
        }
    }

    // The target file is made once the answer has come, on the thread that reads the body: one hop between threads
    // fewer per transfer, and an answer that never comes leaves no file to clean up.
    private static async Task<(byte[] Data, string? Md5)> ReadBodyAsync(
        HttpContent content, long? length, BodyOptions options, TransferProgress progress, CancellationToken cancel)
    {
        var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var sink = new BodySink(options, length);
            if (options.WorthPipelining && length is not (long known and <= PipelineThreshold))
            {
                await BodyPipeline.CopyAsync(stream, sink, progress, cancel).ConfigureAwait(false);
            }
            else
            {
                // A small body is hashed as it is copied, so the transfer is done a moment after its last byte: it is
                // reported once, when done, which wakes whoever waits for it once rather than twice.
                await CopyAsync(stream, sink, progress, cancel).ConfigureAwait(false);
            }
            return sink.Finish();
        }
    }

    private static async Task CopyAsync(Stream stream, BodySink sink, TransferProgress progress, CancellationToken cancel)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), cancel).ConfigureAwait(false)) > 0)
            {
                sink.Write(chunk.AsSpan(0, read));
                progress.AddReceived(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in response.Headers)
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }
        foreach (var header in response.Content.Headers)
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }
        return headers;
    }
}
