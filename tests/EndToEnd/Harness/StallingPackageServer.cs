/*
 * Answers HTTP requests for one in-memory package and records the Range header of each, so a test
 * can see whether a client resumed or began again. The constructor starts listening and launches
 * the accept loop, which hands every request to a task of its own. A whole-file answer stays open
 * after half the bytes until the client leaves or Dispose cancels the shared token.
 */
using System.Net;
using System.Net.Sockets;

namespace Tidepool.EndToEnd.Harness;

/// <summary>
/// Serves one application package on loopback and stalls every whole-file transfer after its first half, so a
/// client can be stopped part-way through; a request for the rest of the file ("Range: bytes=N-") is served whole.
/// </summary>
internal sealed class StallingPackageServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly byte[] _package;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Answers running in parallel add to this list while a test reads it, so every access takes
    /// the lock on it.
    /// </summary>
    private readonly List<string> _ranges = [];

    public StallingPackageServer(string fileName, byte[] package)
    {
        _package = package;
        var port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        Url = $"http://127.0.0.1:{port}/{fileName}";
        _ = Task.Run(ServeAsync);
    }

    public string Url { get; }

    /// <summary>The Range headers of the requests so far ("" for none).</summary>
    public List<string> Ranges
    {
        get
        {
            lock (_ranges)
            {
                return [.. _ranges];
            }
        }
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose an unused port, which can be read only once the probe has
        // started.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling ends the stalled answers; closing the listener then makes the pending
        // GetContextAsync throw, which ends the accept loop.
        _stopping.Cancel();
        _listener.Close();
        _stopping.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited: a stalled answer would otherwise keep the loop from accepting the
            // client's next request.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var range = context.Request.Headers["Range"] ?? "";
        lock (_ranges)
        {
            _ranges.Add(range);
        }
        var response = context.Response;
        // "bytes=500-" gives 500. No header, or a range with an end such as "bytes=0-99", gives 0
        // and so the stalling whole-file answer, as does "bytes=0-".
        var start = range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-') ? long.Parse(range[6..^1]) : 0;
        try
        {
            if (start > 0)
            {
                response.StatusCode = 206;
                // The last position is inclusive: for 1000 bytes from 400 this is "bytes
                // 400-999/1000", with a length of 600.
                response.Headers["Content-Range"] = $"bytes {start}-{_package.Length - 1}/{_package.Length}";
                response.ContentLength64 = _package.Length - start;
                await response.OutputStream.WriteAsync(_package.AsMemory((int)start));
                response.Close();
                return;
            }
            // The full length is announced although only half is sent, so the client knows that
            // more is due and keeps waiting.
            response.ContentLength64 = _package.Length;
            await response.OutputStream.WriteAsync(_package.AsMemory(0, _package.Length / 2));
            await response.OutputStream.FlushAsync();
            await Task.Delay(Timeout.Infinite, _stopping.Token);
        }
        catch (Exception error) when (error is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, or the server is stopping.
            response.Abort();
        }
    }
}
