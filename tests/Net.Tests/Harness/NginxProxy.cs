using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tidepool.Net.Tests.Harness;

/// <summary>nginx as a WebSocket reverse proxy on a loopback port in front of another, configured in a temporary folder of its own.</summary>
internal sealed class NginxProxy : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxProxy(string executable, int upstreamPort)
    {
        _folder = Directory.CreateTempSubdirectory("tidepool-nginx-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "temp"));
        Port = FreePort();
        File.WriteAllText(Path.Combine(_folder, "nginx.conf"), $$"""
            worker_processes 1;
            pid nginx.pid;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path temp/body;
                proxy_temp_path temp/proxy;
                map $http_upgrade $connection_upgrade { default upgrade; '' close; }
                server {
                    listen 127.0.0.1:{{Port}};
                    location / {
                        proxy_pass http://127.0.0.1:{{upstreamPort}};
                        proxy_http_version 1.1;
                        proxy_set_header Upgrade $http_upgrade;
                        proxy_set_header Connection $connection_upgrade;
                        proxy_set_header Host $host;
                        proxy_read_timeout 1h;
                        proxy_send_timeout 1h;
                    }
                }
            }
            """);
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[] { "-p", _folder + "/", "-c", "nginx.conf", "-e", "stderr", "-g", "daemon off;" })
        {
            start.ArgumentList.Add(argument);
        }
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        Waiting.Until(Listening, $"nginx to listen on {Port}");
    }

    public int Port { get; }

    /// <summary>nginx from PATH or /usr/sbin; none when it is not installed.</summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin")
            .Select(folder => Path.Combine(folder, "nginx"))
            .FirstOrDefault(File.Exists);

    public static NginxProxy Start(string executable, int upstreamPort) => new(executable, upstreamPort);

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
        Directory.Delete(_folder, recursive: true);
    }

    private bool Listening()
    {
        if (_process.HasExited)
        {
            Assert.Fail($"nginx exited with {_process.ExitCode}");
        }
        try
        {
            using var probe = new TcpClient("127.0.0.1", Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
