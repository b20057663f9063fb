using System.Buffers;

namespace Tidepool.Engine.Web;

/// <summary>
/// Runs one http(s) request and reads its whole body into memory or a file, blocking the calling thread (a transfer
/// thread) until it is done. The body is hashed as it is read, while it is still in the processor's cache, and saved
/// from the same buffer: one pass over its bytes.
/// </summary>
internal static class HttpTransfer
{
    private const int SmallChunk = 64 * 1024;

    // A large body is read in large blocks: fewer reads, writes and wake-ups per byte.
    private const int LargeChunk = 1024 * 1024;

    public static TransferResult Run(
        HttpClient client, HttpRequestMessage message, BodyOptions options, TransferProgress progress,
        CancellationToken aborted, CancellationToken timedOut)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(aborted, timedOut);
        long responseCode = 0;
        Dictionary<string, string>? headers = null;
        try
        {
            using var response = client.Send(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            // Reads of the body take no token: a cancel closes the response, which ends a read under way.
            using var closeOnCancel = cancel.Token.Register(static state => ((HttpResponseMessage)state!).Dispose(), response);
            responseCode = (long)response.StatusCode;
            headers = CollectHeaders(response);
            var length = response.Content.Headers.ContentLength;
            if (length is long known)
            {
                progress.SetExpected(known);
            }
            var (body, md5) = ReadBody(response.Content, length, options, progress, cancel.Token);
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

    // The target file is made once the answer has come, so an answer that never comes leaves no file to clean up.
    private static (byte[] Data, string? Md5) ReadBody(
        HttpContent content, long? length, BodyOptions options, TransferProgress progress, CancellationToken cancel)
    {
        using var stream = content.ReadAsStream(cancel);
        using var sink = new BodySink(options, length);
        var chunkSize = length is long known and <= SmallChunk ? SmallChunk : LargeChunk;
        var chunk = ArrayPool<byte>.Shared.Rent(chunkSize);
        try
        {
            // Each read is stored as it comes, so a body that arrives slowly grows on disk, and hashed from the same buffer.
            int read;
            while ((read = stream.Read(chunk, 0, chunkSize)) > 0)
            {
                sink.Write(chunk.AsSpan(0, read));
                progress.AddReceived(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        // A cancel closes the stream under a read, which may then end as if the body were whole: the body is kept only
        // when no cancel came.
        cancel.ThrowIfCancellationRequested();
        return sink.Finish();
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
