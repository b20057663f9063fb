/*
 * Answers the emulated device's SDK calls with closures stored by name in one JavaObject.
 * Registering builds the manager, fills that object completely and only then publishes it behind a
 * static method, so callers of that method share one state. Most closures log the call and return
 * a fixed or remembered value. Account and share state is guarded by one lock, while unzip
 * progress is a volatile number that a worker writes and callers poll. Archive paths are first
 * resolved inside the data folder, then handed to SafeUnzip.
 */
namespace Tidepool.Engine.Device;

/// <summary>
/// The application's native SDK manager as the emulated device offers it: a singleton from the static
/// "getInstance" that answers every SDK method plausibly. Account, sharing, advertising and analytics calls log and
/// answer success; the decompression calls really unzip archives of the data folder into it. Its methods may be called
/// on the main thread and on the user-interface thread at once.
/// </summary>
public sealed class SimulatedSdkManager
{
    public const string ClassName = "com.morvana.sdk.util.MvSdkManager";
    public const string InstanceMethod = "getInstance";
    public const string ChannelId = "tidepool";

    private readonly SdkDevice _device;
    private readonly object _sync = new();
    /// <summary>
    /// Guarded by _sync, as are _guest and _lastShare, because calls may arrive on two threads at
    /// once.
    /// </summary>
    private bool _loggedIn;
    private bool _guest;
    private string _lastShare = "";
    /// <summary>
    /// Runs from 0 to 100, or is -1 after a failure. It starts at 100, so a poll before any
    /// asynchronous unzip reads as finished.
    /// </summary>
    private volatile int _decompressionPercent = 100;

    private SimulatedSdkManager(SdkDevice device) => _device = device;

    /// <summary>Registers the manager's class on the bridge; returns the manager for inspection.</summary>
    public static SimulatedSdkManager Register(JavaBridge bridge, SdkDevice device)
    {
        var manager = new SimulatedSdkManager(device);
        var instance = manager.CreateInstance();
        // The closure ignores its arguments and returns the same object each time. Registering
        // again on the same bridge replaces this method, and later lookups get the newer manager.
        bridge.Register(ClassName).DefineStatic(InstanceMethod, _ => instance);
        return manager;
    }

    /// <summary>Whether "initMvSdk" was called with an activity.</summary>
    public bool Initialized { get; private set; }

    private JavaObject CreateInstance()
    {
        var instance = new JavaObject(ClassName);
        instance.Define("initMvSdk", args =>
        {
            Logged("initMvSdk", args);
            // The latest call decides: one with no argument, or with something other than a
            // JavaObject, turns the flag back to false.
            Initialized = args.Length == 1 && args[0] is JavaObject;
            return null;
        });
        foreach (var method in new[]
        {
            "AVAudioSessionSetCategory", "init", "openAccountCenter", "showRateApp", "setAudioFocus", "exit", "customerService",
            "dataAnalysis", "setSDKLang", "ShowRewardAd", "ReportEvent", "LoadSubpackage", "InitLogMsgToServer", "LogMsgToServer",
        })
        {
            // Each pass of the loop has its own method variable, so each closure logs its own
            // name.
            instance.Define(method, args => Succeed(method, args));
        }
        instance.Define("getBatteryValue", args => Answer("getBatteryValue", args, 100));
        instance.Define("getWifiSignalStrength", args => Answer("getWifiSignalStrength", args, _device.Network == NetworkKind.LocalNetwork ? 4 : 0));
        instance.Define("isEmulator", args => Answer("isEmulator", args, true));
        instance.Define("IsRewardAdReady", args => Answer("IsRewardAdReady", args, true));
        instance.Define("channelId", args => Answer("channelId", args, ChannelId));
        instance.Define("getDeviceId", args => Answer("getDeviceId", args, _device.DeviceId));
        instance.Define("getPackageVersion", args => Answer("getPackageVersion", args, _device.PackageVersion));
        DefineAccount(instance);
        DefineSharing(instance);
        DefineDecompression(instance);
        return instance;
    }

    private void DefineAccount(JavaObject instance)
    {
        instance.Define("login", args => SetAccount("login", args, loggedIn: true, guest: false));
        instance.Define("autoLogin", args => SetAccount("autoLogin", args, loggedIn: true, guest: true));
        instance.Define("bindLogin", args => SetAccount("bindLogin", args, loggedIn: true, guest: false));
        instance.Define("logout", args => SetAccount("logout", args, loggedIn: false, guest: false));
        // Locked runs before Answer is entered, so the lock is already released when the log
        // callback runs.
        instance.Define("isLogin", args => Answer("isLogin", args, Locked(() => _loggedIn)));
        instance.Define("isGuest", args => Answer("isGuest", args, Locked(() => _guest)));
    }

    private void DefineSharing(JavaObject instance)
    {
        instance.Define("share", args =>
        {
            lock (_sync)
            {
                // Only the first argument is kept, as text; a missing or null one stores an empty
                // string.
                _lastShare = args.Length > 0 ? args[0]?.ToString() ?? "" : "";
            }
            return Succeed("share", args);
        });
        instance.Define("getShare", args => Answer("getShare", args, Locked(() => _lastShare)));
        instance.Define("contentFilter", args => Answer("contentFilter", args, args.Length > 0 ? args[0]?.ToString() ?? "" : ""));
    }

    private void DefineDecompression(JavaObject instance)
    {
        // decompressionAllZips([folder]): every .zip of the folder (default: the data folder) into a folder of its name.
        instance.Define("decompressionAllZips", args =>
        {
            Logged("decompressionAllZips", args);
            // "." resolves to the data folder itself. A path outside it raises here, before any
            // archive is opened.
            var folder = DataFolderPaths.Resolve(_device.DataFolder, args.Length > 0 ? Text(args[0]) : ".");
            // A missing folder yields no archives and the answer 0. Sorting fixes the extraction
            // order, which the directory listing does not promise.
            var archives = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.zip").Order(StringComparer.Ordinal).ToArray() : [];
            foreach (var archive in archives)
            {
                // Runs on the caller's thread, unpacking a.zip into a subfolder a. A failure
                // raises to the caller and leaves earlier archives extracted.
                SafeUnzip.Extract(archive, Path.Combine(folder, Path.GetFileNameWithoutExtension(archive)));
            }
            return archives.Length;
        });
        // decompressionAsync(archive, targetFolder): unzips on a worker; getDecompressionProgress answers 0 to 100, or -1 after a failure.
        instance.Define("decompressionAsync", args =>
        {
            Logged("decompressionAsync", args);
            // Both paths are resolved on the caller's thread, so a bad one raises there and leaves
            // the progress untouched.
            var archive = DataFolderPaths.Resolve(_device.DataFolder, args.Length > 0 ? Text(args[0]) : "");
            var target = DataFolderPaths.Resolve(_device.DataFolder, args.Length > 1 ? Text(args[1]) : ".");
            // Must precede the thread's start: otherwise a prompt poll could read an old 100, or
            // this write could erase the worker's progress.
            _decompressionPercent = 0;
            new Thread(() => Decompress(archive, target)) { IsBackground = true, Name = "SDK unzip" }.Start();
            return true;
        });
        instance.Define("getDecompressionProgress", _ => _decompressionPercent);
    }

    private void Decompress(string archive, string target)
    {
        try
        {
            // Three entries give 33, 66, then 99 instead of 100: the cap holds back 100 until
            // Extract has returned and closed the archive.
            SafeUnzip.Extract(archive, target, share => _decompressionPercent = Math.Min(99, (int)(share * 100)));
            _decompressionPercent = 100;
        }
        catch (JavaException error)
        {
            // No caller waits on this thread, so the failure is reported through the polled value
            // and the log.
            _decompressionPercent = -1;
            _device.Log($"{ClassName}: decompressionAsync failed: {error.Message}");
        }
    }

    private bool SetAccount(string method, object?[] args, bool loggedIn, bool guest)
    {
        lock (_sync)
        {
            _loggedIn = loggedIn;
            _guest = guest;
        }
        return Succeed(method, args);
    }

    private bool Succeed(string method, object?[] args) => Answer(method, args, true);

    private T Answer<T>(string method, object?[] args, T answer)
    {
        Logged(method, args);
        return answer;
    }

    /// <summary>
    /// Runs on the calling thread or the unzip worker, so the Log callback must accept calls from
    /// several threads.
    /// </summary>
    private void Logged(string method, object?[] args) => _device.Log($"{ClassName}: {method} ({args.Length} argument{(args.Length == 1 ? "" : "s")})");

    private T Locked<T>(Func<T> read)
    {
        lock (_sync)
        {
            return read();
        }
    }

    private static string Text(object? value) =>
        value as string ?? throw new JavaException("java.lang.IllegalArgumentException", "a path argument must be a string");
}
