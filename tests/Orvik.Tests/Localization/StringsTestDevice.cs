using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Localization;

/// <summary>
/// A headless player on an emulated device whose application package holds the given assets and a
/// log.config that prints the string, locale and config categories at every level. The string tables,
/// locale, language and options start fresh and are put back when the device is disposed.
/// </summary>
internal sealed class StringsTestDevice : IDisposable
{
    private const string LogConfig =
        "[GameString]\nConsolePrinting = true\nMinLevel = Debug\n[Config]\nConsolePrinting = true\nMinLevel = Debug\n[System]\nConsolePrinting = true\nMinLevel = Debug\n";

    private readonly ApplicationPackage _package;

    public StringsTestDevice(IReadOnlyDictionary<string, string>? assets = null, DeviceProfile? profile = null, string? root = null)
    {
        FrameworkState.Reset();
        Root = root ?? Directory.CreateTempSubdirectory("orvik-strings-").FullName;
        var files = new Dictionary<string, string>(assets ?? new Dictionary<string, string>()) { [Log.CONFIG_FILE_NAME] = LogConfig };
        _package = TestPackage.Create(Path.Combine(Root, "Tidepool.apk"), files);
        Player = TestPlayers.Headless(profile ?? DeviceProfile.Named("android"), Path.Combine(Root, "data"), _package);
        Player.Log.MessageLogged += message => Messages.Add(message);
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        Log.Reload();
        Vars.RefreshVars();
        Messages.Clear();
    }

    public string Root { get; }

    public Player Player { get; }

    public List<LogMessage> Messages { get; } = [];

    public string PersistentData => Player.Application.PersistentDataPath;

    /// <summary>Messages of one log category at one kind, without the category mark.</summary>
    public List<string> Lines(string category, LogKind kind)
    {
        var mark = "[" + category + "] ";
        return Messages.Where(m => m.Kind == kind && m.Message.StartsWith(mark, StringComparison.Ordinal))
            .Select(m => m.Message[mark.Length..]).ToList();
    }

    public void Dispose()
    {
        Player.Dispose();
        _package.Dispose();
        FrameworkState.Reset();
        Directory.Delete(Root, recursive: true);
    }
}
