/*
 * Checks how PlatformSettings sorts the running device into operating system, screen, density,
 * input and memory categories. Most tests start a TestDevice from a named profile, or from a
 * DeviceProfile with only the values that matter, and then read the static properties. Those
 * properties are shared state that outlives a single test, so starting a device has to sort them
 * afresh. Two tests work on that state directly: one plants a screen class and calls
 * RecomputeDeviceSettings, the other calls ResetForTests and reads before a player exists.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;
using Tidepool.Orvik.Tests.Core.Files;

namespace Tidepool.Orvik.Tests.Core.Platform;

public sealed class PlatformSettingsTests
{
    [Theory]
    [InlineData("android", OSCategory.Android, ScreenCategory.MiniTablet, ScreenDensityCategory.High, InputCategory.Touch)]
    [InlineData("ios", OSCategory.iOS, ScreenCategory.MiniTablet, ScreenDensityCategory.High, InputCategory.Touch)]
    [InlineData("webgl", OSCategory.WebGL, ScreenCategory.PC, ScreenDensityCategory.Normal, InputCategory.Mouse)]
    [InlineData("windows", OSCategory.Windows, ScreenCategory.PC, ScreenDensityCategory.Normal, InputCategory.Mouse)]
    [InlineData("mac", OSCategory.Mac, ScreenCategory.PC, ScreenDensityCategory.Normal, InputCategory.Mouse)]
    public void Built_in_profiles_fall_into_their_categories(string profile, OSCategory os, ScreenCategory screen, ScreenDensityCategory density, InputCategory input)
    {
        using var device = TestDevice.Start(profile);

        Assert.Equal(os, PlatformSettings.OS);
        Assert.Equal(screen, PlatformSettings.Screen);
        Assert.Equal(density, PlatformSettings.ScreenDensity);
        Assert.Equal(input, PlatformSettings.Input);
        // Memory is no column of the table because all five profiles are expected to have at least
        // 1500 MB, the lower limit of High.
        Assert.Equal(MemoryCategory.High, PlatformSettings.Memory);
    }

    [Fact]
    public void The_editor_counts_as_the_desktop_it_runs_on()
    {
        using var device = TestDevice.Start("editor");

        // The expected value depends on the machine running the tests: Mac on macOS, Windows on
        // anything else, Linux included.
        Assert.Equal(OperatingSystem.IsMacOS() ? OSCategory.Mac : OSCategory.Windows, PlatformSettings.OS);
    }

    /// <summary>
    /// A height of 0 makes the diagonal equal the width, so 1300 pixels at 100 dots per inch is
    /// exactly 13 inches. The upper limits belong to the smaller class: 6 is still a phone, 9 a
    /// mini tablet and 13 a tablet. Density is judged apart from size and turns High only above
    /// 300.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, ScreenCategory.Phone, ScreenDensityCategory.High)]
    [InlineData(1080, 1920, 160f, ScreenCategory.PC, ScreenDensityCategory.Normal)]
    [InlineData(1300, 0, 100f, ScreenCategory.Tablet, ScreenDensityCategory.Normal)]
    [InlineData(1301, 0, 100f, ScreenCategory.PC, ScreenDensityCategory.Normal)]
    [InlineData(900, 0, 100f, ScreenCategory.MiniTablet, ScreenDensityCategory.Normal)]
    [InlineData(901, 0, 100f, ScreenCategory.Tablet, ScreenDensityCategory.Normal)]
    [InlineData(600, 0, 100f, ScreenCategory.Phone, ScreenDensityCategory.Normal)]
    [InlineData(601, 0, 100f, ScreenCategory.MiniTablet, ScreenDensityCategory.Normal)]
    [InlineData(3000, 0, 300f, ScreenCategory.Tablet, ScreenDensityCategory.Normal)]
    [InlineData(3000, 0, 301f, ScreenCategory.Tablet, ScreenDensityCategory.High)]
    public void Screen_class_follows_the_diagonal_and_density_the_dots_per_inch(int width, int height, float dpi, ScreenCategory screen, ScreenDensityCategory density)
    {
        using var device = TestDevice.Start(new DeviceProfile { ScreenWidth = width, ScreenHeight = height, Dpi = dpi });

        Assert.Equal(screen, PlatformSettings.Screen);
        Assert.Equal(density, PlatformSettings.ScreenDensity);
    }

    [Fact]
    public void A_screen_without_dots_per_inch_keeps_its_class_and_has_normal_density()
    {
        using var device = TestDevice.Start(new DeviceProfile { Dpi = 0f });
        // Without dots per inch there is no size in inches to judge. Planting a class before the
        // recompute shows that the old one is left standing, while density still gets a value.
        PlatformSettings.s_screen = ScreenCategory.Phone;

        PlatformSettings.RecomputeDeviceSettings();

        Assert.Equal(ScreenCategory.Phone, PlatformSettings.Screen);
        Assert.Equal(ScreenDensityCategory.Normal, PlatformSettings.ScreenDensity);
    }

    /// <summary>
    /// Low ends below 1000 MB and Medium below 1500. The warning has its own limit inside Low: 499
    /// warns, 500 does not.
    /// </summary>
    [Theory]
    [InlineData(499, MemoryCategory.Low, true)]
    [InlineData(500, MemoryCategory.Low, false)]
    [InlineData(999, MemoryCategory.Low, false)]
    [InlineData(1000, MemoryCategory.Medium, false)]
    [InlineData(1499, MemoryCategory.Medium, false)]
    [InlineData(1500, MemoryCategory.High, false)]
    public void Memory_class_follows_the_system_memory(int megabytes, MemoryCategory expected, bool warned)
    {
        using var device = TestDevice.Start(new DeviceProfile { MemoryMb = megabytes });

        Assert.Equal(expected, PlatformSettings.Memory);
        var warning = $"[System] Low Memory Warning: Device has only {megabytes}MBs of system memory";
        Assert.Equal(warned, device.Lines.Contains(warning));
    }

    [Fact]
    public void Dump_prints_every_category_but_memory()
    {
        using var device = TestDevice.Start("windows");
        // Drops whatever starting the device logged, since the assertion below compares the whole
        // list, order included.
        device.Lines.Clear();

        PlatformSettings.Dump();

        Assert.Equal(["[System] Platform : Windows", "[System] Input : Mouse", "[System] Screen : PC", "[System] ScreenDensity : Normal"], device.Lines);
    }

    /// <summary>
    /// An empty model name is replaced by the word unknown; any other is passed through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Pixel 9", "Pixel 9")]
    [InlineData("", "unknown")]
    public void Device_name_is_the_model_or_unknown(string model, string expected)
    {
        using var device = TestDevice.Start(new DeviceProfile { DeviceModel = model });

        Assert.Equal(expected, PlatformSettings.DeviceName);
    }

    [Fact]
    public void Categories_read_before_any_player_runs_are_sorted_once_one_runs()
    {
        // Earlier tests may have left categories behind in the static state, so it is cleared
        // before reading without a player.
        PlatformSettings.ResetForTests();
        Assert.Null(Player.Current);
        // With no player to ask, the answers are Windows and Mouse. This read matters to the test:
        // it must not fix the categories, or the Android player below would still be reported as
        // Windows.
        Assert.Equal((OSCategory.Windows, InputCategory.Mouse), (PlatformSettings.OS, PlatformSettings.Input));

        var root = Path.Combine(Path.GetTempPath(), "orvik-platform-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The player is disposed at the end of the try block, before the finally block deletes
            // the folder it was given. The random part of the folder name keeps parallel runs
            // apart.
            using var player = TestPlayers.Headless(DeviceProfile.Named("android"), root, null);

            Assert.Equal((OSCategory.Android, InputCategory.Touch), (PlatformSettings.OS, PlatformSettings.Input));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
