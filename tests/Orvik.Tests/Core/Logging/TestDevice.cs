using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;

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
        Root = Directory.CreateTempSubdirectory("orvik-core-").FullName;
        var device = DeviceProfile.Named(profile);
        if (assets is not null)
        {
            var packagePath = Path.Combine(Root, "Tidepool.apk");
            using (var zip = ZipFile.Open(packagePath, ZipArchiveMode.Create))
            {
                foreach (var (name, text) in assets)
                {
                    using var writer = new StreamWriter(zip.CreateEntry("assets/" + name).Open(), new UTF8Encoding(false));
                    writer.Write(text);
                }
            }
            _package = ApplicationPackage.Open(packagePath);
        }
        Player = new Player(new PlayerSetup
        {
            Profile = device,
            TimeSource = new SteppedTimeSource(),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(device, Path.Combine(Root, "data")),
            Package = _package,
        });
        // The log categories read log.config once per process on first use; do that before recording,
        // so a test's lines do not depend on whether it happened to run first.
        RuntimeHelpers.RunClassConstructor(typeof(Log).TypeHandle);
        Player.Log.MessageLogged += message => Messages.Add(message);
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.Reset();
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
        FileUtils.Reset();
        Player.Dispose();
        _package?.Dispose();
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
