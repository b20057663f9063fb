using System.Diagnostics;
using System.Net.Sockets;

namespace Tidepool.EndToEnd.Harness;

/// <summary>nginx serving a folder on a loopback port, configured in a folder of its own without touching /etc.</summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process _process;

    private NginxServer(string executable, string folder, string root, int port)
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
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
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
        BaseUrl = $"http://127.0.0.1:{port}";
        WaitUntilListening(port);
    }

    public string BaseUrl { get; }

    /// <summary>nginx from PATH or /usr/sbin; none when it is not installed.</summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin")
            .Select(folder => Path.Combine(folder, "nginx"))
            .FirstOrDefault(File.Exists);

    /// <summary>Starts nginx on <paramref name="port"/> serving <paramref name="root"/>; its files go into <paramref name="folder"/>.</summary>
    public static NginxServer Start(string executable, string folder, string root, int port) => new(executable, folder, root, port);

    public void Dispose()
    {
        // A graceful stop lets the master take its worker down with it.
        using (var quit = Process.Start("kill", ["-QUIT", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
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
            try
            {
                using var probe = new TcpClient("127.0.0.1", port);
                return;
            }
            catch (SocketException) when (!_process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }
        }
    }
}
