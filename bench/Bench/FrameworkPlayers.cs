using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;

namespace Tidepool.Bench;

/// <summary>Headless players in stepped time with the framework's device classes and file adapter set, as a benchmark measures the framework on.</summary>
public static class FrameworkPlayers
{
    /// <summary>A player of the named device profile whose data folders are under <paramref name="root"/>/data.</summary>
    public static Player Stepped(string profileName, string root, ApplicationPackage? package = null)
    {
        var profile = DeviceProfile.Named(profileName);
        var player = new Player(new PlayerSetup
        {
            Profile = profile,
            TimeSource = new SteppedTimeSource(),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, Path.Combine(root, "data")),
            Package = package,
        });
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_NotWebGL();
        return player;
    }
}
