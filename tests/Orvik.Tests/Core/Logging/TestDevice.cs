using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Core.Logging;

/// <summary>
/// A headless player on an emulated device with a temporary data folder and an application package of the
/// given assets, the file adapter installed and every line of the engine's log recorded.
/// </summary>
internal sealed class TestDevice : IDisposable
{
    private readonly ApplicationPackage? _package;

    public TestDevice(string profile = "android", IReadOnlyDictionary<string, string>? assets = null, bool installAdapter = true)
    {
        FrameworkState.Reset();
        Root = Directory.CreateTempSubdirectory("orvik-core-").FullName;
        _package = assets is null ? null : TestPackage.Create(Path.Combine(Root, "Tidepool.apk"), assets);
        Player = TestPlayers.Headless(DeviceProfile.Named(profile), Path.Combine(Root, "data"), _package);
        Player.Log.MessageLogged += message => Messages.Add(message);
        PlatformSettings.RecomputeDeviceSettings();
        if (installAdapter)
        {
            FileUtils.IOAdapter = new FileIOAdapter_Common();
        }
    }

    public string Root { get; }

    public Player Player { get; }

    public List<LogMessage> Messages { get; } = [];

    public string PersistentData => Player.Application.PersistentDataPath;

    public IEnumerable<string> Lines(LogKind kind) => Messages.Where(m => m.Kind == kind).Select(m => m.Message);

    public void Dispose()
    {
        Player.Dispose();
        _package?.Dispose();
        FrameworkState.Reset();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A file still held open by a sink; the temp folder is cleaned by the system.
        }
    }
}
