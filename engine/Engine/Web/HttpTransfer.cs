using System.Buffers;

namespace Tidepool.Engine.Web;

/// <summary>Runs one http(s) request and reads its whole body into memory.</summary>
internal static class HttpTransfer
{
    private const int ChunkSize = 64 * 1024;

    // A lying or huge Content-Length must not reserve memory up front beyond this.
    private const long MaxPresizedBody = 16 * 1024 * 1024;

    public static async Task<TransferResult> RunAsync(
        HttpClient client, HttpRequestMessage message, TransferProgress progress,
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
            var body = await ReadBodyAsync(response.Content, length, progress, cancel.Token).ConfigureAwait(false);
            var error = responseCode >= 400 ? WebErrors.HttpStatus(responseCode, response.ReasonPhrase ?? "") : null;
            return new TransferResult(responseCode, error, body, headers);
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

    private static async Task<byte[]> ReadBodyAsync(
        HttpContent content, long? length, TransferProgress progress, CancellationToken cancel)
    {
        var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var capacity = length is long known && known <= MaxPresizedBody ? (int)known : 0;
            using var body = new MemoryStream(capacity);
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
            try
            {
                int read;
                while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), cancel).ConfigureAwait(false)) > 0)
                {
                    body.Write(chunk, 0, read);
                    progress.AddReceived(read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
            return WholeBuffer(body);
        }
    }

    // Hands over the stream's own array when it is filled exactly, which it is when the length was announced.
    private static byte[] WholeBuffer(MemoryStream body)
    {
        if (body.TryGetBuffer(out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length)
        {
            return segment.Array;
        }
        return body.ToArray();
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
