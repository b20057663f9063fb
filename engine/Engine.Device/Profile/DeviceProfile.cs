namespace Tidepool.Engine.Device;

/// <summary>Everything the emulated device reports about itself. The defaults describe a landscape Android phone.</summary>
public sealed record DeviceProfile
{
    public string Name { get; init; } = "android";

    public DevicePlatform Platform { get; init; } = DevicePlatform.Android;

    /// <summary>Only meaningful when <see cref="Platform"/> is Android.</summary>
    public int AndroidApiLevel { get; init; } = 33;

    public int ScreenWidth { get; init; } = 2340;

    public int ScreenHeight { get; init; } = 1080;

    public float Dpi { get; init; } = 420f;

    public int MemoryMb { get; init; } = 6144;

    public string DeviceModel { get; init; } = "Tidepool Emulated Phone";

    /// <summary>Empty means the device makes one and keeps it in its data folder (see <see cref="DataFolders"/>).</summary>
    public string DeviceUniqueId { get; init; } = "";

    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.English;

    public NetworkKind Network { get; init; } = NetworkKind.LocalNetwork;

    public bool TouchSupported { get; init; } = true;

    public PermissionPolicy Permissions { get; init; } = PermissionPolicy.Grant;

    /// <summary>Folder that holds the device's data folders; null means the default under the user's data directory.</summary>
    public string? DataRoot { get; init; }

    private static readonly DeviceProfile[] s_builtIn =
    [
        new DeviceProfile(),
        new DeviceProfile
        {
            Name = "ios",
            Platform = DevicePlatform.IOS,
            ScreenWidth = 2532,
            ScreenHeight = 1170,
            Dpi = 460f,
        },
        Desktop("webgl", DevicePlatform.WebGL, 1280, 720, 96f, 4096) with { DeviceModel = "Tidepool Emulated Browser" },
        Desktop("windows", DevicePlatform.Windows, 1920, 1080, 96f, 16384),
        Desktop("mac", DevicePlatform.Mac, 2560, 1600, 220f, 16384),
        Desktop("editor", DevicePlatform.Editor, 1920, 1080, 96f, 16384),
    ];

    /// <summary>Names accepted by <see cref="Named"/>, the default first.</summary>
    public static IReadOnlyList<string> KnownNames { get; } = Array.AsReadOnly(s_builtIn.Select(p => p.Name).ToArray());

    /// <summary>The built-in profile with this name (case-insensitive).</summary>
    /// <exception cref="ArgumentException">No built-in profile has this name.</exception>
    public static DeviceProfile Named(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var profile in s_builtIn)
        {
            if (string.Equals(profile.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return profile;
            }
        }
        throw new ArgumentException($"Unknown device profile '{name}'; known profiles: {string.Join(", ", KnownNames)}");
    }

    private static DeviceProfile Desktop(string name, DevicePlatform platform, int width, int height, float dpi, int memoryMb) => new()
    {
        Name = name,
        Platform = platform,
        ScreenWidth = width,
        ScreenHeight = height,
        Dpi = dpi,
        MemoryMb = memoryMb,
        DeviceModel = "Tidepool Emulated Desktop",
        TouchSupported = false,
    };
}
