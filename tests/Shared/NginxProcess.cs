using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Tidepool.Tests.Shared;

/// <summary>nginx on a loopback port, configured and run from a folder of its own without touching /etc; stopped gracefully.</summary>
internal sealed class NginxProcess : IDisposable
{
    private readonly Process _process;

    private NginxProcess(string executable, string folder, string httpBlock, int port)
    {
        Directory.CreateDirectory(Path.Combine(folder, "temp"));
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
            worker_processes 1;
            pid nginx.pid;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path temp/body;
                proxy_temp_path temp/proxy;
            {{httpBlock}}
            }
            """);
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[] { "-p", folder + "/", "-c", "nginx.conf", "-e", "stderr", "-g", "daemon off;" })
        {
            start.ArgumentList.Add(argument);
        }
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        WaitUntilListening(port);
    }

    /// <summary>nginx from PATH or /usr/sbin; none when it is not installed.</summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin")
            .Select(folder => Path.Combine(folder, "nginx"))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// Starts nginx with <paramref name="httpBlock"/> (its server block, listening on 127.0.0.1:<paramref name="port"/>,
    /// and whatever else the http block needs) and returns once the port answers; its files go into <paramref name="folder"/>.
    /// </summary>
    public static NginxProcess Start(string executable, string folder, string httpBlock, int port) => new(executable, folder, httpBlock, port);

    public void Dispose()
    {
        // A graceful stop lets the master take its worker down with it.
        using (var quit = Process.Start("kill", ["-QUIT", _process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            quit.WaitForExit();
        }
        if (!_process.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }

    private void WaitUntilListening(int port)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"nginx exited with {_process.ExitCode} before it listened on {port}");
            }
            try
            {
                using var probe = new TcpClient("127.0.0.1", port);
                return;
            }
            catch (SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }
        }
    }
}
