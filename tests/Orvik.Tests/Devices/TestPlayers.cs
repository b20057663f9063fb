using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;

namespace Tidepool.Orvik.Tests.Devices;

/// <summary>Headless players on an emulated device, as the framework's tests use them.</summary>
internal static class TestPlayers
{
    /// <summary>A headless player with its data folders under <paramref name="dataFolder"/>; stepped time unless given.</summary>
    public static Player Headless(DeviceProfile profile, string dataFolder, ApplicationPackage? package, ITimeSource? time = null) =>
        new(new PlayerSetup
        {
            Profile = profile,
            TimeSource = time ?? new SteppedTimeSource(),
            Console = TextWriter.Null,
            Folders = DataFolders.Create(profile, dataFolder),
            Package = package,
        });
}
