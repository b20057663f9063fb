using System.Diagnostics;
using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Orvik.Tests.Update.Signing;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Update;

/// <summary>
/// A headless player on an emulated Android device whose package turns the "UpdateManager" log category on,
/// with the device file adapter installed and every engine log line recorded. Pass the root of an earlier
/// device to start again on its data, as after a restart of the process.
/// </summary>
internal sealed class UpdateTestDevice : IDisposable
{
    private const string LogConfig = "[UpdateManager]\nConsolePrinting = true\nMinLevel = Debug\n";

    private readonly ApplicationPackage _package;
    private bool _disposed;

    public UpdateTestDevice(string? root = null, string profile = "android")
    {
        FrameworkState.Reset();
        Root = root ?? Directory.CreateTempSubdirectory("orvik-update-").FullName;
        // A restarted device keeps its package, as an installed application does.
        var packagePath = Path.Combine(Root, "Tidepool.apk");
        _package = File.Exists(packagePath)
            ? ApplicationPackage.Open(packagePath)
            : TestPackage.Create(packagePath, new Dictionary<string, string> { [Log.CONFIG_FILE_NAME] = LogConfig, ["client.config"] = TestSigningKey.ClientConfig });
        Player = TestPlayers.Headless(DeviceProfile.Named(profile), Path.Combine(Root, "data"), _package);
        Player.Log.MessageLogged += message => Messages.Add(message);
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        Log.Reload();
        Messages.Clear();
    }

    public string Root { get; }

    public Player Player { get; }

    public List<LogMessage> Messages { get; } = [];

    public string PersistentData => Player.Application.PersistentDataPath;

    /// <summary>The update cache folder of client version 1.0.0.</summary>
    public string CacheFolder => Path.Combine(PersistentData, "Updates", "1.0.0");

    /// <summary>The cached manifest of client version 1.0.0.</summary>
    public string CachedManifest => Path.Combine(CacheFolder, "update.txt");

    /// <summary>Runs the manager's initialisation for client version 1.0.0 to its callback; returns its error text.</summary>
    public string Initialize(UpdateManager manager, int latestVersion, bool isDebug = false)
    {
        string? result = null;
        manager.BeginInitialize("1.0.0", latestVersion, error => result = error, isDebug);
        RunUntil(() => result is not null);
        return result!;
    }

    /// <summary>Runs the manager's download to its callback; returns its error text.</summary>
    public string Download(UpdateManager manager)
    {
        string? result = null;
        manager.BeginDownload(error => result = error);
        RunUntil(() => result is not null);
        return result!;
    }

    /// <summary>Incompressible file contents, the same for the same seed.</summary>
    public static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Messages of the "UpdateManager" category, without the category mark.</summary>
    public IEnumerable<string> UpdateLines(LogKind kind) =>
        Messages.Where(m => m.Kind == kind && m.Message.StartsWith("[UpdateManager] ", StringComparison.Ordinal))
            .Select(m => m.Message["[UpdateManager] ".Length..]);

    /// <summary>Makes an update manager on a persistent host object, as the boot sequence does.</summary>
    public UpdateManager AddUpdateManager(string[] servers, int tryCount = 1)
    {
        var host = Player.CreateObject("OrvikSingletonManagers");
        Player.Scenes.KeepAcrossLoads(host);
        var manager = host.AddComponent<UpdateManager>();
        manager.m_remoteUri = servers;
        manager.m_tryCount = tryCount;
        manager.SetClientVersion("1.0.0");
        return manager;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Transfers run in real time while stepped frames
    /// run as fast as they can, so the bound is real time; the test fails when the condition never holds.
    /// </summary>
    public void RunUntil(Func<bool> condition)
    {
        var giveUp = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(giveUp.Elapsed < TimeSpan.FromSeconds(60), "the condition did not come true within a minute");
            Player.RunFrame();
        }
    }

    /// <summary>Stops the player, as a killed process would, and keeps the data for a later device.</summary>
    public void Stop()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Player.Dispose();
        _package.Dispose();
        FrameworkState.Reset();
    }

    public void Dispose()
    {
        Stop();
        // A later device on the same data may have removed the folder already.
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
