namespace Tidepool.Engine.Web.Sockets;

/// <summary>How a socket's connection ended: the peer's close status as a number (application codes 4000 to 4999
/// included), or <see cref="Abnormal"/> when it ended without a close message or never opened.</summary>
public readonly record struct WebSocketClosed(int Code, string Reason)
{
    public const int Normal = 1000;
    public const int Abnormal = 1006;
    public const int MessageTooBig = 1009;
}
