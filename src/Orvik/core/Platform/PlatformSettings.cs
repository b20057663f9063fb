using Tidepool.Engine;
using Tidepool.Engine.Device;

namespace Orvik;

/// <summary>
/// Sorts the running device into its operating system, screen size class, memory class, input kind and
/// screen density, once on first use and again on <see cref="RecomputeDeviceSettings"/>. Read before a player
/// runs, the categories hold their starting values and the device is sorted at the first read once one runs.
/// </summary>
public static class PlatformSettings
{
    internal static OSCategory s_os = OSCategory.Windows;
    internal static MemoryCategory s_memory = MemoryCategory.High;
    internal static ScreenCategory s_screen = ScreenCategory.PC;
    internal static ScreenDensityCategory s_screenDensity = ScreenDensityCategory.High;
    internal static InputCategory s_input = InputCategory.Mouse;
    private static bool s_classified;

    public static OSCategory OS
    {
        get
        {
            ClassifyOnFirstRead();
            return s_os;
        }
    }

    public static MemoryCategory Memory
    {
        get
        {
            ClassifyOnFirstRead();
            return s_memory;
        }
    }

    public static ScreenCategory Screen
    {
        get
        {
            ClassifyOnFirstRead();
            return s_screen;
        }
    }

    public static InputCategory Input
    {
        get
        {
            ClassifyOnFirstRead();
            return s_input;
        }
    }

    public static ScreenDensityCategory ScreenDensity
    {
        get
        {
            ClassifyOnFirstRead();
            return s_screenDensity;
        }
    }

    /// <summary>The device model the platform reports, or "unknown".</summary>
    public static string DeviceName
    {
        get
        {
            var model = Player.Current?.Application.DeviceModel;
            return string.IsNullOrEmpty(model) ? "unknown" : model;
        }
    }

    /// <summary>Classifies the device again from the running player's facts; without a player nothing changes.</summary>
    public static void RecomputeDeviceSettings()
    {
        var application = Player.Current?.Application;
        if (application is null)
        {
            return;
        }
        s_classified = true;
        if (OSOf(application.Platform) is { } os)
        {
            s_os = os;
        }
        s_input = application.TouchSupported ? InputCategory.Touch : InputCategory.Mouse;
        var dpi = application.ScreenDpi;
        if (dpi > 0)
        {
            s_screen = ScreenOf(application.ScreenWidth, application.ScreenHeight, dpi);
        }
        s_screenDensity = dpi > 300 ? ScreenDensityCategory.High : ScreenDensityCategory.Normal;
        s_memory = MemoryOf(application.SystemMemoryMb);
    }

    public static void Dump()
    {
        Log.System.Info("Platform : " + OS);
        Log.System.Info("Input : " + Input);
        Log.System.Info("Screen : " + Screen);
        Log.System.Info("ScreenDensity : " + ScreenDensity);
    }

    /// <summary>Back to the starting values, unsorted; for tests.</summary>
    internal static void ResetForTests()
    {
        s_os = OSCategory.Windows;
        s_memory = MemoryCategory.High;
        s_screen = ScreenCategory.PC;
        s_screenDensity = ScreenDensityCategory.High;
        s_input = InputCategory.Mouse;
        s_classified = false;
    }

    // The first read once a player runs sorts the device, when nothing has yet.
    private static void ClassifyOnFirstRead()
    {
        if (!s_classified && Player.Current is not null)
        {
            RecomputeDeviceSettings();
        }
    }

    // The editor counts as the desktop it runs on: a Mac, else a PC.
    private static OSCategory? OSOf(DevicePlatform platform) => platform switch
    {
        DevicePlatform.Android => OSCategory.Android,
        DevicePlatform.IOS => OSCategory.iOS,
        DevicePlatform.WebGL => OSCategory.WebGL,
        DevicePlatform.Windows => OSCategory.Windows,
        DevicePlatform.Mac => OSCategory.Mac,
        DevicePlatform.Editor => OperatingSystem.IsMacOS() ? OSCategory.Mac : OSCategory.Windows,
        _ => null,
    };

    private static ScreenCategory ScreenOf(int width, int height, float dpi)
    {
        var diagonal = MathF.Sqrt(((float)width * width) + ((float)height * height)) / dpi;
        return diagonal switch
        {
            > 13f => ScreenCategory.PC,
            > 9f => ScreenCategory.Tablet,
            > 6f => ScreenCategory.MiniTablet,
            _ => ScreenCategory.Phone,
        };
    }

    private static MemoryCategory MemoryOf(int megabytes)
    {
        if (megabytes < 500)
        {
            Log.System.Warning("Low Memory Warning: Device has only " + megabytes + "MBs of system memory");
            return MemoryCategory.Low;
        }
        return megabytes switch
        {
            < 1000 => MemoryCategory.Low,
            < 1500 => MemoryCategory.Medium,
            _ => MemoryCategory.High,
        };
    }
}
