namespace Tidepool.Engine.Web;

/// <summary>The error texts a finished transfer reports; callers may compare against them.</summary>
public static class WebErrors
{
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string Timeout = "Request timeout";
    public const string ConnectionClosed = "Connection closed before the response was complete";
    public const string Aborted = "Request aborted";
    public const string SecureConnectionFailed = "Unable to complete SSL connection";
    public const string UnsupportedUrl = "Unsupported URL";

    /// <summary>An answer with a status code of 400 or above.</summary>
    public static string HttpStatus(long code, string reason) => $"HTTP/1.1 {code} {reason}";

    /// <summary>A file:// URL whose file is missing or unreadable.</summary>
    public static string CannotOpenFile(string path) => $"Cannot open file {path}";

    /// <summary>A jar: URL that points into another package than the opened application package.</summary>
    public static string NotApplicationPackage(string path) => $"Not the application package: {path}";
}
