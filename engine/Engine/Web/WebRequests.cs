using System.Net;
using Tidepool.Engine.Device;
using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Web;

/// <summary>
/// The player's web service: creates transfers over http(s), file:// and jar: URLs into the
/// application package, all sharing one HTTP client.
/// </summary>
public sealed class WebRequests : IDisposable
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    private readonly Task<HttpClient> _client;

    /// <param name="package">The opened application package that jar: URLs read from; none refuses them.</param>
    /// <param name="signal">Raised whenever a transfer finishes.</param>
    public WebRequests(ApplicationPackage? package, CompletionSignal? signal)
    {
        Package = package;
        Signal = signal;
        // Making the first HTTP client of a process loads a good deal of code, so it happens on a worker while
        // the player starts, followed there by the warm-up request; each request keeps its own time-out over
        // the whole transfer.
        _client = Task.Run(() =>
        {
            var client = new HttpClient(CreateHandler()) { Timeout = Timeout.InfiniteTimeSpan };
            HttpWarmUp.StartOnce();
            return client;
        });
    }

    internal ApplicationPackage? Package { get; }
    internal CompletionSignal? Signal { get; }
    internal HttpClient Client => _client.GetAwaiter().GetResult();

    /// <summary>A GET request; nothing is fetched until it is sent.</summary>
    public WebRequest Get(string url) => new(this, url, HttpMethod.Get, null);

    /// <summary>A POST of <paramref name="form"/> as multipart/form-data; nothing is sent until it is sent.</summary>
    public WebRequest PostForm(string url, MultipartForm form) => new(this, url, HttpMethod.Post, form);

    /// <summary>A download that starts at once.</summary>
    public Download Download(string url) => new(Get(url).Send());

    /// <summary>The handler every HTTP client of the player uses.</summary>
    internal static SocketsHttpHandler CreateHandler() => new()
    {
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = ConnectTimeout,
        // Reconnect now and then so a content server that moved to a new address is found again.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    /// <summary>Closes the HTTP client; transfers still running then finish with an error.</summary>
    public void Dispose() => Client.Dispose();
}
