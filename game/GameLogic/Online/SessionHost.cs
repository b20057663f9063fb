using Hotload_Splash_AOT;
using Tidepool.Engine;

namespace GameLogic.Online;

/// <summary>
/// The game's one online session, kept across scene loads on the object "Online" and updated every frame, so the
/// lobby and the arena share one connection. Made on first use from the first open server of the boot's server list.
/// </summary>
public sealed class SessionHost : Component
{
    public const string ObjectName = "Online";

    /// <summary>The running session; none while there is no open server.</summary>
    public OnlineSession? Session { get; private set; }

    /// <summary>The host on this player, made (and the session started) when there is none yet.</summary>
    public static SessionHost For(Player player)
    {
        if (player.Find(ObjectName)?.GetComponent<SessionHost>() is { } host)
        {
            return host;
        }
        host = Create(player);
        if (GameServerAddress.FirstOpen(Hotload_Splash.m_CacheServerList) is { } server)
        {
            host.Session = new OnlineSession(server, PlayerName(player));
        }
        return host;
    }

    /// <summary>Starts the host with a session of the caller's making (a test's, with its own limits); one there already is stopped.</summary>
    public static SessionHost Start(Player player, OnlineSession session)
    {
        var host = player.Find(ObjectName)?.GetComponent<SessionHost>() ?? Create(player);
        host.Session?.Stop();
        host.Session = session;
        return host;
    }

    /// <summary>"Player-" and the first four characters of the device's id.</summary>
    public static string PlayerName(Player player)
    {
        var id = player.Application.DeviceUniqueId;
        return "Player-" + (id.Length >= 4 ? id[..4] : id).ToUpperInvariant();
    }

    protected override void OnUpdate() => Session?.Update(Player.Time.RealTimeSinceStartup);

    protected override void OnDestroy() => Session?.Stop();

    private static SessionHost Create(Player player)
    {
        var holder = player.CreateObject(ObjectName);
        player.Scenes.KeepAcrossLoads(holder);
        return holder.AddComponent<SessionHost>();
    }
}
