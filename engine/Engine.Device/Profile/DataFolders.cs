namespace Tidepool.Engine.Device;

/// <summary>The emulated device's data folders: persistent data and temporary cache, plus the device's unique id.</summary>
public sealed class DataFolders
{
    private const string DeviceIdFileName = "device-id";
    private const string PermissionsFileName = "permissions.txt";

    private DataFolders(string root, string deviceUniqueId)
    {
        Root = root;
        PersistentData = Path.Combine(root, "files");
        TemporaryCache = Path.Combine(root, "cache");
        DeviceUniqueId = deviceUniqueId;
    }

    public string Root { get; }

    public string PersistentData { get; }

    public string TemporaryCache { get; }

    /// <summary>The profile's id when it sets one, else an id made once and kept in the root folder.</summary>
    public string DeviceUniqueId { get; }

    /// <summary>Where the device keeps the permission answers (see <see cref="PermissionState"/>); outside the application's own folders.</summary>
    public string PermissionsFile => Path.Combine(Root, PermissionsFileName);

    /// <summary>Makes the folders (if missing) for this profile.</summary>
    /// <param name="rootOverride">Used instead of the profile's root when given.</param>
    public static DataFolders Create(DeviceProfile profile, string? rootOverride = null)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var root = Path.GetFullPath(rootOverride ?? RootFor(profile));
        Directory.CreateDirectory(root);
        var id = string.IsNullOrEmpty(profile.DeviceUniqueId) ? KeptDeviceId(root) : profile.DeviceUniqueId;
        var folders = new DataFolders(root, id);
        folders.CreateFolders();
        return folders;
    }

    /// <summary>The root folder a profile uses: its own DataRoot, else one per profile name under the user's data directory.</summary>
    public static string RootFor(DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.DataRoot is not null)
        {
            return profile.DataRoot;
        }
        var name = profile.Name;
        if (name.Length == 0 || name == "." || name == ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains('/') || name.Contains('\\'))
        {
            throw new ArgumentException($"Device profile name '{name}' cannot name a data folder");
        }
        return Path.Combine(UserDataDirectory(), "Tidepool", "devices", name);
    }

    /// <summary>Deletes everything in the persistent data and cache folders and the permission answers, as a fresh
    /// install would have them. The device's unique id stays.</summary>
    public void Wipe()
    {
        DeleteIfPresent(PersistentData);
        DeleteIfPresent(TemporaryCache);
        File.Delete(PermissionsFile);
        CreateFolders();
    }

    private void CreateFolders()
    {
        Directory.CreateDirectory(PersistentData);
        Directory.CreateDirectory(TemporaryCache);
    }

    private static void DeleteIfPresent(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string KeptDeviceId(string root)
    {
        var file = Path.Combine(root, DeviceIdFileName);
        if (File.Exists(file))
        {
            var kept = File.ReadAllText(file).Trim();
            if (kept.Length > 0)
            {
                return kept;
            }
        }
        var id = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllText(file, id);
        return id;
    }

    private static string UserDataDirectory()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (local.Length > 0)
        {
            return local;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share");
    }
}
