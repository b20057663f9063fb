using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Harness;

/// <summary>nginx serving a folder on a loopback port, configured in a folder of its own without touching /etc.</summary>
internal sealed class NginxServer : IDisposable
{
    private readonly NginxProcess _process;

    private NginxServer(string executable, string folder, string root, int port)
    {
        _process = NginxProcess.Start(executable, folder, $$"""
            default_type application/octet-stream;
            server {
                listen 127.0.0.1:{{port}};
                root {{root}};
            }
            """, port);
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public string BaseUrl { get; }

    /// <summary>nginx from PATH or /usr/sbin; none when it is not installed.</summary>
    public static string? Find() => NginxProcess.Find();

    /// <summary>Starts nginx on <paramref name="port"/> serving <paramref name="root"/>; its files go into <paramref name="folder"/>.</summary>
    public static NginxServer Start(string executable, string folder, string root, int port) => new(executable, folder, root, port);

    public void Dispose() => _process.Dispose();
}
