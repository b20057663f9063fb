namespace Tidepool.Engine.Web;

/// <summary>
/// Runs one request through the HTTP stack over an in-memory connection, once per process, on a worker. The
/// stack's first request spends tens of milliseconds loading and compiling code; done here, that overlaps the
/// player's start-up instead of delaying its first real request. Nothing leaves the process.
/// </summary>
internal static class HttpWarmUp
{
    private const string Url = "http://warm-up.invalid/";
    private static int s_started;

    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 0)
        {
            _ = Task.Run(RunAsync);
        }
    }

    // The transfer reports every failure in its result, and nothing waits for this one.
    private static async Task RunAsync()
    {
        var handler = WebRequests.CreateHandler();
        handler.UseProxy = false;
        handler.ConnectCallback = (_, _) => ValueTask.FromResult<Stream>(new CannedResponseStream());
        using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        using var message = new HttpRequestMessage(HttpMethod.Get, Url);
        await HttpTransfer
            .RunAsync(client, message, new BodyOptions(null, ComputeMd5: false), new TransferProgress(), CancellationToken.None, CancellationToken.None)
            .ConfigureAwait(false);
    }
}
