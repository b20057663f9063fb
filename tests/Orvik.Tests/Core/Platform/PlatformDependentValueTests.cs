/*
 * Checks how a PlatformDependentValue picks one of its settings for the device that is running.
 * Each test starts a TestDevice, fills in some of the settings for one PlatformCategory and
 * converts the value to its plain type, which is when the choice is made and kept. A missing
 * setting falls back along a path that depends on the category; if that path ends with nothing,
 * the conversion gives the type's default and an error line appears in device.Lines. The device
 * has to be started before the first conversion, because the outcome then stays until Reset.
 */
using Orvik;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Core.Files;

namespace Tidepool.Orvik.Tests.Core.Platform;

public sealed class PlatformDependentValueTests
{
    /// <summary>
    /// WebGL and Windows have no setting of their own in this value, so both land on PC, while mac
    /// finds its own.
    /// </summary>
    [Theory]
    [InlineData("android", "android")]
    [InlineData("ios", "ios")]
    [InlineData("webgl", "pc")]
    [InlineData("windows", "pc")]
    [InlineData("mac", "mac")]
    public void An_os_value_takes_the_device_setting_else_the_pc_one(string profile, string expected)
    {
        using var device = TestDevice.Start(profile);
        var value = new PlatformDependentValue<string>(PlatformCategory.OS) { PC = "pc", Mac = "mac", iOS = "ios", Android = "android" };

        Assert.Equal(expected, (string)value);
    }

    [Fact]
    public void An_unresolvable_value_gives_the_default_and_reports_once_until_reset()
    {
        using var device = TestDevice.Start("android");
        // Only iOS is set, so an Android device finds neither its own setting nor the PC one to
        // fall back on.
        var value = new PlatformDependentValue<int>(PlatformCategory.OS) { iOS = 3 };
        const string error = "[System] Could not find OS dependent value";

        Assert.Equal(0, (int)value);
        // The failed outcome is kept like a found one: the second read gives 0 again without a
        // second error line.
        Assert.Equal(0, (int)value);
        Assert.Single(device.Lines, error);

        value.Reset();
        Assert.Equal(0, (int)value);
        // Reset drops the kept outcome, so the next read searches and reports again, which brings
        // the count to two.
        Assert.Equal(2, device.Lines.Count(line => line == error));
    }

    [Fact]
    public void A_resolved_value_keeps_its_outcome_until_reset()
    {
        using var device = TestDevice.Start("android");
        var value = new PlatformDependentValue<bool>(PlatformCategory.OS) { PC = false };
        Assert.False(value);

        // The first read already settled on the PC value, so a setting filled in afterwards stays
        // unseen until Reset.
        value.Android = true;
        Assert.False(value);

        value.Reset();
        Assert.True(value);
    }

    /// <summary>
    /// The rows differ by diagonal in inches: 1080x1920 is about 2203 pixels, which at 420 dots per
    /// inch gives 5.2, a phone. The others come to about 6.1 (mini tablet), 9.7 (tablet) and 22.9
    /// (PC). Only the phone lacks its own setting, and it skips the nearer mini tablet one.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, "tablet")]
    [InlineData(2340, 1080, 420f, "mini")]
    [InlineData(2048, 1536, 264f, "tablet")]
    [InlineData(1920, 1080, 96f, "pc")]
    public void A_phone_falls_back_to_the_tablet_setting_not_the_mini_tablet_one(int width, int height, float dpi, string expected)
    {
        using var device = TestDevice.Start(new DeviceProfile { ScreenWidth = width, ScreenHeight = height, Dpi = dpi });

        Assert.Equal(expected, (string)new PlatformDependentValue<string>(PlatformCategory.Screen) { MiniTablet = "mini", Tablet = "tablet", PC = "pc" });
    }

    [Fact]
    public void A_phone_value_without_tablet_or_phone_settings_goes_to_the_pc_one_then_reports()
    {
        using var device = TestDevice.Start(new DeviceProfile { ScreenWidth = 1080, ScreenHeight = 1920, Dpi = 420f });

        Assert.Equal("pc", (string)new PlatformDependentValue<string>(PlatformCategory.Screen) { MiniTablet = "mini", PC = "pc" });
        // With only MiniTablet set the path from phone through tablet to PC is empty, so the
        // result is null. The single error line comes from this value, as the one above resolved.
        Assert.Null((string?)new PlatformDependentValue<string?>(PlatformCategory.Screen) { MiniTablet = "mini" });
        Assert.Single(device.Lines, "[System] Could not find screen dependent value");
    }

    /// <summary>
    /// 6144 MB is the high class, which has no setting here and steps down to medium; 1200 and 700
    /// match medium and low directly.
    /// </summary>
    [Theory]
    [InlineData(6144, "medium")]
    [InlineData(1200, "medium")]
    [InlineData(700, "low")]
    public void Memory_values_fall_back_towards_low(int megabytes, string expected)
    {
        using var device = TestDevice.Start(new DeviceProfile { MemoryMb = megabytes });

        Assert.Equal(expected, (string)new PlatformDependentValue<string>(PlatformCategory.Memory) { MediumMemory = "medium", LowMemory = "low" });
    }

    [Fact]
    public void A_low_memory_device_never_takes_a_higher_memory_setting()
    {
        using var device = TestDevice.Start(new DeviceProfile { MemoryMb = 700 });

        // The fallback only goes downwards, so a low memory device has nowhere left to go when Low
        // is unset.
        Assert.Null((string?)new PlatformDependentValue<string?>(PlatformCategory.Memory) { HighMemory = "high", MediumMemory = "medium" });
        Assert.Single(device.Lines, "[System] Could not find memory dependent value");
    }

    [Theory]
    [InlineData("android", "touch", "high")]
    [InlineData("windows", "mouse", "normal")]
    public void Input_and_density_values_fall_back_to_mouse_and_normal(string profile, string input, string density)
    {
        using var device = TestDevice.Start(profile);

        // On Android the device is touch and high density, so these two reads use the fallback; on
        // Windows they are direct matches. The two after them show that a device's own setting
        // wins once it exists.
        Assert.Equal("mouse", (string)new PlatformDependentValue<string>(PlatformCategory.Input) { Mouse = "mouse" });
        Assert.Equal("normal", (string)new PlatformDependentValue<string>(PlatformCategory.ScreenDensity) { NormalScreenDensity = "normal" });
        Assert.Equal(input, (string)new PlatformDependentValue<string>(PlatformCategory.Input) { Mouse = "mouse", Touch = "touch" });
        Assert.Equal(density, (string)new PlatformDependentValue<string>(PlatformCategory.ScreenDensity) { NormalScreenDensity = "normal", HighScreenDensity = "high" });
    }

    [Fact]
    public void Input_and_density_values_without_settings_report_their_own_errors()
    {
        using var device = TestDevice.Start("android");

        Assert.False(new PlatformDependentValue<bool>(PlatformCategory.Input));
        Assert.False(new PlatformDependentValue<bool>(PlatformCategory.ScreenDensity));
        Assert.Contains("[System] Could not find input dependent value", device.Lines);
        Assert.Contains("[System] Could not find screen density dependent value", device.Lines);
    }
}
