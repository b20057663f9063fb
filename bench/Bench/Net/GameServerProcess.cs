using System.Diagnostics;

namespace Tidepool.Bench.Net;

/// <summary>The sample game server run as a process of its own, so what it allocates and computes is not counted with the client.</summary>
internal sealed class GameServerProcess : IDisposable
{
    private readonly Process _process;

    private GameServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <exception cref="InvalidOperationException">The server is not built or did not start.</exception>
    public static GameServerProcess Start()
    {
        var assembly = typeof(GameServer.Serving.SampleGameServer).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { assembly, "--port", "0", "--quiet" })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the game server");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var first = process.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(30)) || first.Result is not { } url || !Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            process.Kill();
            throw new InvalidOperationException($"the game server did not say where it listens ({assembly})");
        }
        return new GameServerProcess(process, address.Port);
    }

    public void Dispose()
    {
        _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}
