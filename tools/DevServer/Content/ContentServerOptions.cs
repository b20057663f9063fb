namespace Tidepool.DevServer.Content;

/// <summary>How a content server starts.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Where each request is written as one line; none keeps the server silent.</summary>
    public TextWriter? RequestLog { get; init; }

    /// <summary>How long <see cref="ContentFault.Delay"/> holds a request back.</summary>
    public TimeSpan FaultDelay { get; init; } = TimeSpan.FromSeconds(30);
}
