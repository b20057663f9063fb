using System.Net.Sockets;
using System.Security.Authentication;

namespace Tidepool.Engine.Web;

/// <summary>Turns an exception from a failed HTTP transfer into one of the fixed error texts.</summary>
internal static class FailureText
{
    /// <param name="bodyStarted">True once the response headers arrived; an I/O failure then means a cut-short body.</param>
    public static string For(Exception error, bool bodyStarted)
    {
        for (var current = error; current is not null; current = current.InnerException)
        {
            var text = Classify(current);
            if (text is not null)
            {
                return text;
            }
        }
        if (bodyStarted && error is IOException)
        {
            return WebErrors.ConnectionClosed;
        }
        return OneLine(error.Message);
    }

    private static string? Classify(Exception error) => error switch
    {
        HttpRequestException request => ForRequestError(request.HttpRequestError),
        HttpIOException io => ForRequestError(io.HttpRequestError),
        AuthenticationException => WebErrors.SecureConnectionFailed,
        SocketException socket => ForSocketError(socket.SocketErrorCode),
        // Only the connect time-out raises this: the client's own time-out is off and ours is told apart by the caller.
        TimeoutException => WebErrors.CannotConnect,
        _ => null,
    };

    private static string? ForRequestError(HttpRequestError error) => error switch
    {
        HttpRequestError.NameResolutionError => WebErrors.CannotResolve,
        HttpRequestError.ConnectionError => WebErrors.CannotConnect,
        HttpRequestError.SecureConnectionError => WebErrors.SecureConnectionFailed,
        HttpRequestError.ResponseEnded => WebErrors.ConnectionClosed,
        _ => null,
    };

    private static string? ForSocketError(SocketError error) => error switch
    {
        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => WebErrors.CannotResolve,
        SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
            or SocketError.TimedOut or SocketError.HostDown => WebErrors.CannotConnect,
        SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown => WebErrors.ConnectionClosed,
        _ => null,
    };

    private static string OneLine(string message) =>
        message.ReplaceLineEndings(" ").Trim();
}
