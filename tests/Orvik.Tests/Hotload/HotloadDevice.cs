using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Hotload;

/// <summary>
/// A headless Android player whose application package holds the given files under assets/, with the device's
/// file adapter installed. Collects every engine log line.
/// </summary>
internal sealed class HotloadDevice : IDisposable
{
    /// <summary>Frames to wait for background reads; headless frames take microseconds.</summary>
    public const int MaxFrames = 1_000_000;

    private HotloadDevice(IReadOnlyDictionary<string, byte[]> files)
    {
        FrameworkState.Reset();
        _root = Path.Combine(Path.GetTempPath(), "orvik-hotload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        _package = TestPackage.Create(Path.Combine(_root, "Tidepool.apk"), files);
        Player = TestPlayers.Headless(DeviceProfile.Named("android"), Path.Combine(_root, "device"), _package);
        Player.Log.MessageLogged += Messages.Add;
        FileIOAdapterManager.InitAdapter();
        PlatformSettings.RecomputeDeviceSettings();
        Log.Reload();
    }

    private readonly string _root;
    private readonly ApplicationPackage _package;

    public Player Player { get; }

    public List<LogMessage> Messages { get; } = [];

    public IEnumerable<string> Lines => Messages.Select(message => message.Message);

    public IEnumerable<string> ErrorLines => Messages.Where(message => message.Kind == LogKind.Error).Select(message => message.Message);

    /// <summary>Lines of the "HotloadSplash" category, without the category mark.</summary>
    public IEnumerable<string> HotloadLines =>
        Lines.Where(line => line.StartsWith("[HotloadSplash] ", StringComparison.Ordinal)).Select(line => line["[HotloadSplash] ".Length..]);

    public static HotloadDevice Start(HotloadContent content) => new(content.Files);

    /// <summary>Runs frames until the condition holds; fails the test when it never does.</summary>
    public void RunUntil(Func<bool> condition) => Assert.True(Player.RunUntil(condition, MaxFrames), "the condition never came true");

    /// <summary>Runs frames until no read is left running.</summary>
    public void RunUntilReadsEnd() => RunUntil(() => Player.Routines.RunningCount == 0);

    public void Dispose()
    {
        Player.Dispose();
        _package.Dispose();
        FrameworkState.Reset();
        Directory.Delete(_root, recursive: true);
    }
}
