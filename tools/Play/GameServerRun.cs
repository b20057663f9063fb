using Tidepool.GameServer.Serving;

namespace Tidepool.Play;

/// <summary>The sample game server beside the content server, on the port the published server list names.</summary>
internal static class GameServerRun
{
    public static string Url(PlayOptions options) => $"ws://127.0.0.1:{options.GameServerPort}/";

    /// <returns>The running server; none when the launcher was told to leave it out.</returns>
    /// <exception cref="IOException">The port is taken.</exception>
    public static async Task<SampleGameServer?> StartAsync(PlayOptions options, TextWriter output)
    {
        if (options.NoGameServer)
        {
            output.WriteLine($"no game server (--no-game-server): the game stays offline unless one listens on {Url(options)}");
            return null;
        }
        var server = await SampleGameServer.StartAsync(new GameServerOptions { Port = options.GameServerPort });
        output.WriteLine($"game server on {server.Url}");
        return server;
    }
}
