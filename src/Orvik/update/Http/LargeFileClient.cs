using System.Net;

namespace Orvik;

/// <summary>The HTTP client behind <see cref="HttpFile"/> and <see cref="HttpRequest"/>, shared by all of them.</summary>
internal static class LargeFileClient
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Bodies arrive as the server sends them (no decompression), so byte ranges and counts refer to the file's
    /// own bytes. There is no overall time-out: a large file may take as long as it needs.
    /// </summary>
    public static HttpClient Shared { get; } = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = ConnectTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
