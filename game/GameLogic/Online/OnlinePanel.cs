using System.Globalization;
using Hotload_Splash_AOT;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.Online;

/// <summary>
/// Puts the game online on the first open server of the list the boot received, and shows how it stands: the
/// connection and round trip, this player's name, and the names of the others in the room.
/// </summary>
public sealed class OnlinePanel : Component
{
    private OnlineSession? m_session;
    private int m_shownVersion = -1;
    private int m_shownCountdown = -1;

    public Text? Status { get; set; }

    public Text? Me { get; set; }

    /// <summary>The others' names, one a line; empty while nobody else is in the room.</summary>
    public Text? Others { get; set; }

    /// <summary>The running session; none while there is no open server.</summary>
    public OnlineSession? Session => m_session;

    protected override void OnStart()
    {
        if (GameServerAddress.FirstOpen(Hotload_Splash.m_CacheServerList) is not { } server)
        {
            Show(Status, "No open game server in the server list");
            return;
        }
        var id = Player.Application.DeviceUniqueId;
        var name = "Player-" + (id.Length >= 4 ? id[..4] : id).ToUpperInvariant();
        m_session = new OnlineSession(server, name);
        Show(Me, "You: " + name);
    }

    protected override void OnUpdate()
    {
        if (m_session is not { } session)
        {
            return;
        }
        var now = Player.Time.RealTimeSinceStartup;
        var angle = (float)(now * 0.5);
        session.Position = (MathF.Cos(angle) * 5, MathF.Sin(angle) * 5);
        session.Update(now);
        var countdown = session.State == OnlineState.Offline ? (int)Math.Ceiling(Math.Max(0, session.RetryAt - now)) : 0;
        if (session.Version != m_shownVersion || countdown != m_shownCountdown)
        {
            m_shownVersion = session.Version;
            m_shownCountdown = countdown;
            Show(Status, StatusText(session, countdown));
            Show(Others, string.Join("\n", session.Others.Select(other => other.Name)));
        }
    }

    protected override void OnDestroy() => m_session?.Stop();

    private static string StatusText(OnlineSession session, int countdown) => session.State switch
    {
        OnlineState.Online => session.RoundTrip is { } trip
            ? string.Format(CultureInfo.InvariantCulture, "Online on {0} - round trip {1:0.0} ms", session.Server.Name, trip.TotalMilliseconds)
            : $"Online on {session.Server.Name}",
        OnlineState.Connecting => $"Connecting to {session.Server.Name} ({session.Server.Url})",
        _ => $"Offline: {session.Problem}; trying again in {countdown} s",
    };

    private static void Show(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
