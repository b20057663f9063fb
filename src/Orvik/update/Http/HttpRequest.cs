#pragma warning disable IDE1006 // contentLength, error and keepWaiting keep the framework's established spelling.

using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// Asks a URL for its response headers to learn the content length; the body is not read. Starts at once;
/// a stepwise routine can wait on it. An answer with a status of 400 or above counts as an error, and so does no
/// answer within the stall time-out.
/// </summary>
public class HttpRequest : IWaitObject
{
    private HttpResponseMessage? m_response;
    private Exception? m_error;
    private long m_announcedLength;

    public HttpRequest(string url)
    {
        try
        {
            var request = new HttpRequestMessage(HttpMethod.Get, url);
            _ = System.Threading.Tasks.Task.Run(() => ReceiveAsync(request));
        }
        catch (Exception error)
        {
            Volatile.Write(ref m_error, error);
        }
    }

    /// <summary>The announced length of the body; -1 when the answer announced none, 0 without an answer.</summary>
    public long contentLength => Volatile.Read(ref m_response) is null ? 0 : m_announcedLength;

    public Exception? error => Volatile.Read(ref m_error);

    /// <summary>True until an answer or an error arrived.</summary>
    public bool keepWaiting => Volatile.Read(ref m_response) is null && Volatile.Read(ref m_error) is null;

    bool IWaitObject.KeepWaiting => keepWaiting;

    private async System.Threading.Tasks.Task ReceiveAsync(HttpRequestMessage request)
    {
        try
        {
            using (request)
            {
                using var stall = new CancellationTokenSource(LargeFileClient.StallTimeout);
                HttpResponseMessage response;
                try
                {
                    response = await LargeFileClient.Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (stall.IsCancellationRequested)
                {
                    throw LargeFileClient.Stalled(request.RequestUri);
                }
                m_announcedLength = response.Content.Headers.ContentLength ?? -1;
                // Only the headers are wanted: closing the response gives the connection back without reading the body.
                response.Dispose();
                if (!response.IsSuccessStatusCode)
                {
                    throw new HttpRequestException($"{request.RequestUri} answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
                }
                Volatile.Write(ref m_response, response);
            }
        }
        catch (Exception failure)
        {
            Volatile.Write(ref m_error, failure);
        }
    }
}
