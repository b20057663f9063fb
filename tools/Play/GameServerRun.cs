using Tidepool.GameServer.Serving;

namespace Tidepool.Play;

/// <summary>The session's sample game server: on loopback, on the port the published server list names.</summary>
internal static class GameServerRun
{
    public static string Url(PlayOptions options) => $"ws://127.0.0.1:{options.GameServerPort}/";

    /// <summary>Starts the game server; null, with the reason printed, when it is left out or cannot start (the game then stays offline).</summary>
    public static async Task<SampleGameServer?> StartAsync(PlayOptions options, TextWriter output)
    {
        if (options.NoGameServer)
        {
            output.WriteLine($"no game server (--no-game-server): the game stays offline unless one listens on {Url(options)}");
            return null;
        }
        try
        {
            var server = await SampleGameServer.StartAsync(new GameServerOptions { Port = options.GameServerPort });
            output.WriteLine($"game server on {server.Url}");
            return server;
        }
        catch (IOException error)
        {
            output.WriteLine($"warning: no game server on port {options.GameServerPort}: {error.Message}");
            return null;
        }
    }
}
