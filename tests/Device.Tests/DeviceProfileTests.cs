/*
 * Pins the built-in device profiles and the lookup that finds them by name. Named, the
 * parameterless constructor and KnownNames are checked against literal values and against each
 * other, so a changed default or a renamed profile shows up here. The tests share no state and
 * touch no files.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public class DeviceProfileTests
{
    [Theory]
    [InlineData("android", DevicePlatform.Android, true)]
    [InlineData("ios", DevicePlatform.IOS, true)]
    [InlineData("webgl", DevicePlatform.WebGL, false)]
    [InlineData("windows", DevicePlatform.Windows, false)]
    [InlineData("mac", DevicePlatform.Mac, false)]
    [InlineData("editor", DevicePlatform.Editor, false)]
    [InlineData("Android", DevicePlatform.Android, true)]
    public void Named_gives_the_built_in_profile(string name, DevicePlatform platform, bool touch)
    {
        var profile = DeviceProfile.Named(name);

        // The "Android" row relies on this: lookup ignores case, and the profile found carries the
        // lower-case name "android".
        Assert.Equal(name.ToLowerInvariant(), profile.Name);
        Assert.Equal(platform, profile.Platform);
        Assert.Equal(touch, profile.TouchSupported);
        Assert.True(profile.ScreenWidth > profile.ScreenHeight, "every built-in screen is landscape");
        Assert.True(profile.Dpi > 0 && profile.MemoryMb > 0);
    }

    [Fact]
    public void The_default_profile_is_the_android_landscape_phone()
    {
        var profile = new DeviceProfile();

        // These are two separate instances, so the check rests on value equality and fails when a
        // constructor default drifts from the android profile.
        Assert.Equal(DeviceProfile.Named("android"), profile);
        // The default profile has to stay first in the list.
        Assert.Equal("android", DeviceProfile.KnownNames[0]);
        Assert.Equal((DevicePlatform.Android, 33, 2340, 1080, 420f), (profile.Platform, profile.AndroidApiLevel, profile.ScreenWidth, profile.ScreenHeight, profile.Dpi));
        Assert.Equal((NetworkKind.LocalNetwork, PermissionPolicy.Grant, SystemLanguage.English), (profile.Network, profile.Permissions, profile.SystemLanguage));
        Assert.Equal("", profile.DeviceUniqueId);
        Assert.Null(profile.DataRoot);
    }

    [Fact]
    public void KnownNames_lists_every_built_in_profile()
    {
        // The comparison is by sequence, so reordering the names fails as well as adding or
        // dropping one.
        Assert.Equal(["android", "ios", "webgl", "windows", "mac", "editor"], DeviceProfile.KnownNames);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_a_one_line_message_listing_the_known_names()
    {
        var error = Assert.Throws<ArgumentException>(() => DeviceProfile.Named("toaster"));

        Assert.Contains("toaster", error.Message);
        Assert.All(DeviceProfile.KnownNames, known => Assert.Contains(known, error.Message));
        Assert.DoesNotContain('\n', error.Message);
    }
}
