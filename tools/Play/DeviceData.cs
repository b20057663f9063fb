using Tidepool.Engine.Device;

namespace Tidepool.Play;

/// <summary>The emulated device's data folders as the client will use them, for a fresh start.</summary>
internal static class DeviceData
{
    /// <summary>Empties the persistent data and cache folders of the data folder the client will use
    /// (<paramref name="dataFolder"/>, else the profile's default); nothing else is touched.</summary>
    /// <returns>The data folder's root.</returns>
    /// <exception cref="ArgumentException">An unknown profile name.</exception>
    public static string Wipe(string profileName, string? dataFolder)
    {
        var folders = DataFolders.Create(DeviceProfile.Named(profileName), dataFolder);
        folders.Wipe();
        return folders.Root;
    }
}
