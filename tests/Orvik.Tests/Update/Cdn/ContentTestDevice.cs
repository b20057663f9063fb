using System.Text;
using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.DevServer.Content;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Orvik.Tests.Update.Signing;
using Tidepool.Tests.Shared;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Orvik.Tests.Update.Cdn;

/// <summary>
/// A headless player on an emulated device (stepped time, own temporary folder, the device's file adapter) and
/// content servers on loopback that all serve one content folder. The log categories of the downloads print,
/// and every engine log line is collected.
/// </summary>
internal sealed class ContentTestDevice : IDisposable
{
    private const string LogConfig = "[VersionChecker]\nConsolePrinting = true\n[HighRiskInfo]\nConsolePrinting = true\n[UpdateManager]\nConsolePrinting = true\n";

    private readonly List<ContentServer> _servers = [];

    private ContentTestDevice(DeviceProfile profile)
    {
        FrameworkState.Reset();
        Root = Path.Combine(Path.GetTempPath(), "orvik-update-" + Guid.NewGuid().ToString("N"));
        ContentRoot = Path.Combine(Root, "content");
        Directory.CreateDirectory(ContentRoot);
        Package = TestPackage.Create(Path.Combine(Root, "Tidepool.apk"), new Dictionary<string, string> { ["log.config"] = LogConfig, ["client.config"] = TestSigningKey.ClientConfig });
        Time = new SteppedTimeSource();
        Player = TestPlayers.Headless(profile, Path.Combine(Root, "device"), Package, Time);
        Player.Log.MessageLogged += message => Lines.Add(message.Message);
        // The editor reads log.config from the persistent-data folder, a device from its package.
        File.WriteAllText(Path.Combine(Player.Application.PersistentDataPath, "log.config"), LogConfig);
        FileIOAdapterManager.InitAdapter();
        PlatformSettings.RecomputeDeviceSettings();
        Log.Reload();
    }

    public string Root { get; }

    /// <summary>The folder every server serves.</summary>
    public string ContentRoot { get; }

    public ApplicationPackage Package { get; }

    public SteppedTimeSource Time { get; }

    public Player Player { get; }

    public IReadOnlyList<ContentServer> Servers => _servers;

    public List<string> Lines { get; } = [];

    public string PersistentDataPath => Player.Application.PersistentDataPath;

    /// <summary>The base URLs of the servers, in order.</summary>
    public string[] BaseUrls => [.. _servers.Select(server => server.BaseUrl)];

    /// <summary>
    /// Starts synchronously: the running player is known to the flow of execution that made it, so it has to
    /// be made on the test's own thread rather than inside an awaited method.
    /// </summary>
    public static ContentTestDevice Start(int servers = 1, DeviceProfile? profile = null)
    {
        var device = new ContentTestDevice(profile ?? new DeviceProfile { DeviceUniqueId = "test-device-1" });
        for (var i = 0; i < servers; i++)
        {
            device._servers.Add(Task.Run(() => ContentServer.StartAsync(device.ContentRoot)).GetAwaiter().GetResult());
        }
        return device;
    }

    public void WriteContent(string relativePath, string text) => WriteContent(relativePath, Encoding.UTF8.GetBytes(text));

    public void WriteContent(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A manager component on its own host object.</summary>
    public T AddManager<T>()
        where T : Component, new() => Player.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>A downloader over all servers whose time-out is far beyond any loopback answer.</summary>
    public WWWDownloader AddPatientDownloader()
    {
        var downloader = AddManager<WWWDownloader>();
        downloader.m_remoteUri = BaseUrls;
        downloader.m_timeout = 10_000f;
        return downloader;
    }

    /// <summary>
    /// Runs frames until the condition holds, letting real time pass between frames so answers from the
    /// servers can arrive; false when it never held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            Player.RunFrame();
            if (condition())
            {
                return true;
            }
            Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose()
    {
        Player.Dispose();
        Package.Dispose();
        foreach (var server in _servers)
        {
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
        FrameworkState.Reset();
        Directory.Delete(Root, recursive: true);
    }
}
