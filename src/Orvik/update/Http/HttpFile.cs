#pragma warning disable IDE1006 // The lower-case properties keep the framework's established spelling.

using System.Net;
using System.Net.Http.Headers;
using Tidepool.Engine.Routines;

namespace Orvik;

/// <summary>
/// Downloads one URL into one local file, resuming after the bytes already on disk. The transfer runs on the
/// HTTP client's threads; the main thread reads the progress and waits on it as a wait object until it is finished.
/// </summary>
public class HttpFile : IWaitObject
{
    public const int DefaultDownloadBufferLength = 65536;

    private readonly CancellationTokenSource m_abort = new();
    private readonly CancellationTokenSource m_stall = new();
    private HttpRequestMessage? m_request;
    private HttpResponseMessage? m_response;
    private int m_cancelled;
    private int m_finished;
    private int m_finishing;
    private long m_contentLength;
    private long m_fileSize = -1;
    private long m_bytesReceived;
    private float m_progressPercentage;
    private long m_bufferLength;
    private byte[] m_innerBuffer = [];
    private Stream? m_writeStream;
    private Stream? m_readStream;
    private Exception? m_error;

    /// <summary>Starts the download at once.</summary>
    /// <param name="continueFromLast">Keep the bytes already in the file and ask the server only for the rest.</param>
    public HttpFile(string url, string filePath, bool continueFromLast)
    {
        try
        {
            // The adapter opens an existing file without shortening it, so the bytes already downloaded stay.
            m_writeStream = FileUtils.IOAdapter.File_OpenWrite(filePath);
            if (continueFromLast)
            {
                m_bytesReceived = m_writeStream.Length;
                m_writeStream.Seek(0, SeekOrigin.End);
            }
            else
            {
                m_writeStream.SetLength(0);
            }
            m_request = new HttpRequestMessage(HttpMethod.Get, url);
            m_request.Headers.ConnectionClose = true;
            if (m_bytesReceived > 0)
            {
                m_request.Headers.Range = new RangeHeaderValue(m_bytesReceived, null);
            }
            _ = System.Threading.Tasks.Task.Run(ReceiveAsync);
        }
        catch (Exception error)
        {
            m_error = error;
            Finish();
        }
    }

    /// <summary>Bytes the response announced; -1 when it announced none.</summary>
    public long contentLength => m_contentLength;

    /// <summary>Expected size of the complete file; -1 while unknown.</summary>
    public long size => m_fileSize;

    /// <summary>Bytes in the file so far, those on disk before the start included.</summary>
    public long bytesReceived => m_bytesReceived;

    /// <summary>Fraction of the file present, 0 to 1; 0 while the size is unknown.</summary>
    public float progress => m_progressPercentage;

    public Exception? error => m_error;

    public bool cancelled => Volatile.Read(ref m_cancelled) == 1;

    /// <summary>
    /// True once the download finished without error with every announced byte written; the progress alone can
    /// read 1 with bytes still missing from a large file.
    /// </summary>
    public bool isDone => !keepWaiting && m_error is null && !cancelled && m_fileSize >= 0 && m_bytesReceived == m_fileSize;

    /// <summary>True until the download finished, successfully or not.</summary>
    public bool keepWaiting => Volatile.Read(ref m_finished) == 0;

    bool IWaitObject.KeepWaiting => keepWaiting;

    /// <summary>Stops the download; the bytes written so far stay in the file.</summary>
    public void Cancel()
    {
        Interlocked.Exchange(ref m_cancelled, 1);
        m_abort.Cancel();
    }

    // The answer and then every read must come within the stall time-out; a server that stops sending fails the download.
    private async System.Threading.Tasks.Task ReceiveAsync()
    {
        using var stopped = CancellationTokenSource.CreateLinkedTokenSource(m_abort.Token, m_stall.Token);
        try
        {
            m_stall.CancelAfter(LargeFileClient.StallTimeout);
            m_response = await LargeFileClient.Shared.SendAsync(m_request!, HttpCompletionOption.ResponseHeadersRead, stopped.Token).ConfigureAwait(false);
            if (GetResponseCallback(m_response))
            {
                m_readStream = await m_response.Content.ReadAsStreamAsync(stopped.Token).ConfigureAwait(false);
                do
                {
                    m_stall.CancelAfter(LargeFileClient.StallTimeout);
                }
                while (ReadCallback(await m_readStream.ReadAsync(m_innerBuffer, stopped.Token).ConfigureAwait(false)));
            }
        }
        catch (Exception) when (cancelled)
        {
            // Cancelled by the caller: not a failure.
        }
        catch (Exception) when (m_stall.IsCancellationRequested)
        {
            m_error = LargeFileClient.Stalled(m_request!.RequestUri);
        }
        catch (Exception failure)
        {
            m_error = failure;
        }
        Finish();
    }

    // True when the body is to be read.
    private bool GetResponseCallback(HttpResponseMessage response)
    {
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && IsAlreadyComplete(response))
        {
            m_contentLength = 0;
            m_fileSize = m_bytesReceived;
            PostProgressChanged();
            return false;
        }
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"{m_request!.RequestUri} answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
        }
        if (response.StatusCode != HttpStatusCode.PartialContent && m_bytesReceived > 0)
        {
            // The server ignored the range and sends the whole file: start the file again from its first byte.
            m_writeStream!.SetLength(0);
            m_bytesReceived = 0;
        }
        var announced = response.Content.Headers.ContentLength;
        m_contentLength = announced ?? -1;
        m_fileSize = announced is { } length ? length + m_bytesReceived : -1;
        m_bufferLength = announced is { } known ? Math.Min(known, DefaultDownloadBufferLength) : DefaultDownloadBufferLength;
        m_innerBuffer = new byte[m_bufferLength];
        PostProgressChanged();
        return true;
    }

    // A resumed file that already holds every byte: the server refuses the range and names the full length.
    private bool IsAlreadyComplete(HttpResponseMessage response) =>
        m_bytesReceived > 0 && response.Content.Headers.ContentRange is { HasLength: true } range && range.Length == m_bytesReceived;

    // True when the next read is to begin.
    private bool ReadCallback(int bytesRead)
    {
        if (bytesRead > 0)
        {
            m_writeStream!.Write(m_innerBuffer, 0, bytesRead);
            m_bytesReceived += bytesRead;
        }
        else if (m_fileSize < 0)
        {
            // The body ended without having announced its length: now the size is known.
            m_fileSize = m_bytesReceived;
        }
        else if (m_bytesReceived != m_fileSize)
        {
            throw new IOException($"{m_request!.RequestUri} ended after {m_bytesReceived} of {m_fileSize} bytes");
        }
        PostProgressChanged();
        return bytesRead > 0 && !cancelled;
    }

    private void PostProgressChanged()
    {
        m_progressPercentage = m_fileSize switch
        {
            < 0 => 0f,
            0 => 1f,
            _ => (float)((double)m_bytesReceived / m_fileSize),
        };
    }

    // The file is closed before the download reports finished, so a waiting caller finds every byte on disk.
    private void Finish()
    {
        if (Interlocked.CompareExchange(ref m_finishing, 1, 0) != 0)
        {
            return;
        }
        m_abort.Cancel();
        m_stall.Dispose();
        m_readStream?.Dispose();
        m_response?.Dispose();
        m_request?.Dispose();
        try
        {
            m_writeStream?.Dispose();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            m_error ??= failure;
        }
        Interlocked.Exchange(ref m_finished, 1);
    }
}
