using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Core.Files;

/// <summary>
/// A headless player on an emulated device with its own temporary folder and application package,
/// the device adapter installed and the device classified. Collects every engine log line.
/// </summary>
internal sealed class TestDevice : IDisposable
{
    private TestDevice(DeviceProfile profile, IReadOnlyDictionary<string, string> assets, bool installAdapter)
    {
        FrameworkState.Reset();
        Root = Path.Combine(Path.GetTempPath(), "orvik-files-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        PackagePath = Path.Combine(Root, "Tidepool.apk");
        Package = TestPackage.Create(PackagePath, assets);
        Player = TestPlayers.Headless(profile, Path.Combine(Root, "device"), Package);
        Player.Log.MessageLogged += message => Lines.Add(message.Message);
        if (installAdapter)
        {
            FileIOAdapterManager.InitAdapter();
        }
        PlatformSettings.RecomputeDeviceSettings();
        Log.Reload();
        if (!installAdapter)
        {
            // Reading log.config may have put the editor's plain adapter in place.
            FileUtils.Reset();
        }
    }

    /// <summary>Frames to wait for background transfers; headless frames take microseconds.</summary>
    public const int MaxFrames = 1_000_000;

    public string Root { get; }

    public string PackagePath { get; }

    public ApplicationPackage Package { get; }

    public Player Player { get; }

    public List<string> Lines { get; } = [];

    /// <summary>A device of a built-in profile with the adapter installed.</summary>
    public static TestDevice Start(string profileName = "android", IReadOnlyDictionary<string, string>? assets = null) =>
        Start(DeviceProfile.Named(profileName), assets);

    public static TestDevice Start(DeviceProfile profile, IReadOnlyDictionary<string, string>? assets = null) =>
        new(profile, assets ?? new Dictionary<string, string>(), installAdapter: true);

    /// <summary>A device without any adapter installed.</summary>
    public static TestDevice StartWithoutAdapter(string profileName) =>
        new(DeviceProfile.Named(profileName), new Dictionary<string, string>(), installAdapter: false);

    /// <summary>A path under this device's temporary folder.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        Player.Dispose();
        Package.Dispose();
        FrameworkState.Reset();
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }
        Directory.Delete(Root, recursive: true);
    }
}
