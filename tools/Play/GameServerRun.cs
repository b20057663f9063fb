using System.Diagnostics;

namespace Tidepool.Play;

/// <summary>The session's sample game server, run as a process of its own on the port the published server list names.</summary>
internal sealed class GameServerRun : IAsyncDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process _process;

    private GameServerRun(Process process) => _process = process;

    public static string Url(PlayOptions options) => $"ws://127.0.0.1:{options.GameServerPort}/";

    /// <summary>Starts the game server; null, with the reason printed, when it is left out or cannot start (the game then stays offline).</summary>
    public static async Task<GameServerRun?> StartAsync(PlayOptions options, string assembly, TextWriter output)
    {
        if (options.NoGameServer)
        {
            output.WriteLine($"no game server (--no-game-server): the game stays offline unless one listens on {Url(options)}");
            return null;
        }
        if (!File.Exists(assembly))
        {
            output.WriteLine($"warning: no game server: it is not built ({assembly})");
            return null;
        }
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { assembly, "--port", options.GameServerPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quiet" })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        // The server's first line is its address, once it listens.
        var first = await process.StandardOutput.ReadLineAsync().WaitAsync(StartLimit).ContinueWith(line => line.IsCompletedSuccessfully ? line.Result : null);
        if (first is null)
        {
            Stop(process);
            output.WriteLine($"warning: no game server on port {options.GameServerPort}: {(await errors).Trim()}");
            return null;
        }
        output.WriteLine($"game server on {first}");
        return new GameServerRun(process);
    }

    public async ValueTask DisposeAsync()
    {
        Stop(_process);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It has already exited.
        }
    }
}
