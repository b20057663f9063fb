/*
 * Starts an nginx process that forwards WebSocket connections from a free loopback port to an
 * upstream port. The constructor makes the folder, picks the port and writes both into the
 * configuration; Dispose undoes this in reverse.
 */
using System.Net;
using System.Net.Sockets;
using Tidepool.Tests.Shared;

namespace Tidepool.Net.Tests.Harness;

/// <summary>nginx as a WebSocket reverse proxy on a loopback port in front of another, configured in a temporary folder of its own.</summary>
internal sealed class NginxProxy : IDisposable
{
    private readonly NginxProcess _process;
    private readonly string _folder;

    private NginxProxy(string executable, int upstreamPort)
    {
        _folder = Directory.CreateTempSubdirectory("tidepool-nginx-").FullName;
        Port = FreePort();
        // With two dollar signs only double braces are filled in, so nginx keeps its own braces
        // and $ variables. Upgrade and Connection must be set explicitly because a proxy does not
        // forward these hop-by-hop headers, and the long time-outs keep quiet connections from
        // being cut.
        _process = NginxProcess.Start(executable, _folder, $$"""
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
            """, Port);
    }

    public int Port { get; }

    /// <summary>nginx from PATH or /usr/sbin; none when it is not installed.</summary>
    public static string? Find() => NginxProcess.Find();

    public static NginxProxy Start(string executable, int upstreamPort) => new(executable, upstreamPort);

    public void Dispose()
    {
        // The process goes first, since it works in the folder deleted next.
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
