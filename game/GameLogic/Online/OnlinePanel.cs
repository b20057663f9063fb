using System.Globalization;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.Online;

/// <summary>
/// Shows how the game's online session (see <see cref="SessionHost"/>) stands: the connection and round trip, this
/// player's name, and the names of the others in the room.
/// </summary>
public sealed class OnlinePanel : Component
{
    private int m_shownVersion = -1;
    private int m_shownCountdown = -1;

    public Text? Status { get; set; }

    public Text? Me { get; set; }

    /// <summary>The others' names, one a line; empty while nobody else is in the room.</summary>
    public Text? Others { get; set; }

    /// <summary>The running session; none while there is no open server.</summary>
    public OnlineSession? Session { get; private set; }

    protected override void OnStart()
    {
        Session = SessionHost.For(Player).Session;
        if (Session is null)
        {
            Show(Status, "No open game server in the server list");
            return;
        }
        Show(Me, "You: " + Session.PlayerName);
    }

    protected override void OnUpdate()
    {
        if (Session is not { } session)
        {
            return;
        }
        var now = Player.Time.RealTimeSinceStartup;
        var countdown = session.State == OnlineState.Offline ? (int)Math.Ceiling(Math.Max(0, session.RetryAt - now)) : 0;
        if (session.Version != m_shownVersion || countdown != m_shownCountdown)
        {
            m_shownVersion = session.Version;
            m_shownCountdown = countdown;
            Show(Status, StatusText(session, countdown));
            Show(Others, string.Join("\n", session.Others.Select(other => other.Name)));
        }
    }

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
