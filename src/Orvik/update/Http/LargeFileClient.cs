using System.Net;

namespace Orvik;

/// <summary>The HTTP client behind <see cref="HttpFile"/> and <see cref="HttpRequest"/>, shared by all of them.</summary>
internal static class LargeFileClient
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    /// <summary>How long an answer, or the next bytes of a body, may keep a transfer waiting before it fails as timed out.</summary>
    public static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The failure of a transfer that waited <see cref="StallTimeout"/> in vain.</summary>
    public static TimeoutException Stalled(Uri? url) =>
        new($"{url} sent nothing for {StallTimeout.TotalSeconds:0.###} s");

    /// <summary>
    /// Bodies arrive as the server sends them (no decompression), so byte ranges and counts refer to the file's
    /// own bytes. There is no overall time-out: a large file may take as long as it needs, as long as it keeps
    /// arriving (<see cref="StallTimeout"/>).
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
