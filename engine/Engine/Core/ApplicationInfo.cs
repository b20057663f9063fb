using Tidepool.Engine.Device;

namespace Tidepool.Engine;

/// <summary>
/// Facts about the running application and the device it runs on, from the device profile, the
/// application package and the data folders; plus opening URLs and asking to quit.
/// </summary>
public sealed class ApplicationInfo
{
    private readonly List<string> _openedUrls = [];
    private readonly DeviceProfile _profile;
    private readonly DebugLog _log;

    internal ApplicationInfo(DeviceProfile profile, ApplicationPackage? package, DataFolders folders, DebugLog log)
    {
        _profile = profile;
        _log = log;
        Network = profile.Network;
        PersistentDataPath = folders.PersistentData;
        TemporaryCachePath = folders.TemporaryCache;
        DeviceUniqueId = folders.DeviceUniqueId;
        DataPath = package?.FilePath ?? "";
        StreamingAssetsPath = package is null ? "" : $"jar:file://{package.FilePath}!/assets";
        var info = package?.Info ?? PackageInfo.Default;
        Version = info.Version;
        ProductName = info.ProductName;
        Identifier = info.Identifier;
    }

    public DevicePlatform Platform => _profile.Platform;

    public bool IsEditor => _profile.Platform == DevicePlatform.Editor;

    /// <summary>True while the frame loop runs.</summary>
    public bool IsPlaying { get; internal set; }

    public int AndroidApiLevel => _profile.AndroidApiLevel;

    /// <summary>The application package's file path.</summary>
    public string DataPath { get; }

    /// <summary>The package's assets folder as a URL ("jar:file://PACKAGE!/assets").</summary>
    public string StreamingAssetsPath { get; }

    public string PersistentDataPath { get; }

    public string TemporaryCachePath { get; }

    public string Version { get; }

    public string ProductName { get; }

    public string Identifier { get; }

    /// <summary>The player's own version.</summary>
    public string EngineVersion { get; } = typeof(ApplicationInfo).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    /// <summary>Whether the installed application is unaltered: the emulated device installs only packages it opened whole.</summary>
    public bool IsGenuine => true;

    public SystemLanguage SystemLanguage => _profile.SystemLanguage;

    public string DeviceUniqueId { get; }

    public string DeviceModel => _profile.DeviceModel;

    public int SystemMemoryMb => _profile.MemoryMb;

    public int ScreenWidth => _profile.ScreenWidth;

    public int ScreenHeight => _profile.ScreenHeight;

    public float ScreenDpi => _profile.Dpi;

    public bool TouchSupported => _profile.TouchSupported;

    /// <summary>How the device reaches the network now; tests and the device may change it.</summary>
    public NetworkKind Network { get; set; }

    /// <summary>URLs handed to the system browser or store so far.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public event Action<string>? UrlOpened;

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    public void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        _log.Info($"Opening URL {url}");
        UrlOpened?.Invoke(url);
    }

    /// <summary>Asks the player to quit after the current frame.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }
}
