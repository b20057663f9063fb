/*
 * Pins down the paths and URLs that FileUtils builds for each kind of device, and its pure string
 * helpers. The location tests start a TestDevice, because the answers depend on the device profile
 * and on the package or folders of its player. Two tests start without an adapter to see what the
 * editor and a device do then. The string helpers need no device and are checked with tables of
 * inputs.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Core.Files;

public sealed class FileUtilsPathTests
{
    [Fact]
    public void On_android_asset_paths_point_into_the_package_file_and_urls_into_its_assets()
    {
        using var device = TestDevice.Start("android");

        // The two forms differ on purpose: the path has "!assets/" with no slash after the
        // exclamation mark, while the URL has the jar scheme and "!/assets/".
        Assert.Equal(device.PackagePath + "!assets/a/b.txt", FileUtils.GetAssetPath("a/b.txt"));
        Assert.Equal("jar:file://" + device.PackagePath + "!/assets/a/b.txt", FileUtils.GetFileUrl("a/b.txt", out var isCacheFlag));
        Assert.False(isCacheFlag);
    }

    [Theory]
    [InlineData("windows")]
    [InlineData("mac")]
    [InlineData("ios")]
    public void Off_android_paths_join_the_streaming_assets_and_urls_stay_fetchable(string profile)
    {
        using var device = TestDevice.Start(profile);
        var streamingAssets = "jar:file://" + device.PackagePath + "!/assets";

        // Path.Combine inserts the separator of the system running the test, while the URL below
        // has a forward slash everywhere.
        Assert.Equal(Path.Combine(streamingAssets, "a/b.txt"), FileUtils.GetAssetPath("a/b.txt"));
        Assert.Equal(streamingAssets + "/a/b.txt", FileUtils.GetFileUrl("a/b.txt"));
    }

    [Fact]
    public void In_the_editor_files_live_under_the_working_folder_and_configs_in_persistent_data()
    {
        using var device = TestDevice.Start("editor");
        // The expected folder is written with forward slashes, so the comparison also holds where
        // the working directory has backslashes.
        var data = Directory.GetCurrentDirectory().Replace('\\', '/') + "/Data";

        Assert.Equal(data, FileUtils.StreamingAssetsPath);
        Assert.EndsWith("/Temp", FileUtils.temporaryCachePath);
        Assert.EndsWith("/Library", FileUtils.LibraryPersistentPath);
        Assert.Equal("file://" + data + "/a/b.txt", FileUtils.GetFileUrl("a/b.txt"));
        Assert.Equal(Path.Combine(device.Player.Application.PersistentDataPath, "log.config"), FileUtils.GetConfigPath("log.config"));
    }

    [Fact]
    public void On_a_device_configs_are_read_from_the_streaming_assets()
    {
        using var device = TestDevice.Start("android");

        // The same call gives the persistent data folder in the editor, so where a config file is
        // looked for depends on the device.
        Assert.Equal(Path.Combine(device.Player.Application.StreamingAssetsPath, "client.config"), FileUtils.GetConfigPath("client.config"));
        Assert.Equal(device.Player.Application.PersistentDataPath, FileUtils.PersistentDataPath);
        Assert.Equal(FileUtils.PersistentDataPath, FileUtils.LibraryPersistentPath);
    }

    [Fact]
    public void Without_an_adapter_the_editor_gets_a_plain_one_and_is_reminded()
    {
        using var device = TestDevice.StartWithoutAdapter("editor");
        device.Player.RunFrames(1);

        // IsType demands the exact class, so a derived adapter would fail here.
        Assert.IsType<FileIOAdapter_Common>(FileUtils.IOAdapter);
        Assert.Contains(device.Lines, line => line.StartsWith("Error FileUtils.ioAdapter value.", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_adapter_a_device_fails_with_a_clear_error()
    {
        using var device = TestDevice.StartWithoutAdapter("android");

        // Reading the property is enough to throw: a device gets no replacement adapter. The
        // message opens with the same words as the editor's reminder.
        var error = Assert.Throws<InvalidOperationException>(() => FileUtils.IOAdapter);
        Assert.StartsWith("Error FileUtils.ioAdapter value.", error.Message);
    }

    [Theory]
    [InlineData("dir/sub/file.txt", "sub", "file.txt", true)]
    [InlineData("file.txt", null, "file.txt", true)]
    [InlineData("dir/sub/", "sub", null, true)]
    [InlineData("/file.txt", null, "file.txt", true)]
    [InlineData("dir\\sub\\file.txt", "sub", "file.txt", true)]
    [InlineData("a/b\\c.txt", "b", "c.txt", true)]
    [InlineData("sub/", "sub", null, true)]
    [InlineData("/", null, null, false)]
    [InlineData("", null, null, false)]
    public void Last_folder_and_file_are_split_at_either_separator(string path, string? folder, string? file, bool found)
    {
        // The result is true when at least one part was found. "dir/sub/" gives the folder "sub"
        // and a null file, "/file.txt" gives a null folder, and "/" gives neither, hence false.
        Assert.Equal(found, FileUtils.GetLastFolderAndFileFromPath(path, out var folderName, out var fileName));
        Assert.Equal(folder, folderName);
        Assert.Equal(file, fileName);
    }

    [Theory]
    [InlineData("C:\\Project\\Assets\\Art\\hero.png", "Assets/Art/hero.png")]
    [InlineData("/home/me/game/assets/ui.prefab", "assets/ui.prefab")]
    [InlineData("/a/Assets/b/Assets/c", "Assets/b/Assets/c")]
    [InlineData("no\\art\\here", "no/art/here")]
    public void Source_asset_paths_start_at_the_assets_folder(string path, string expected)
    {
        // The cut is made at the first folder named "assets" in any letter case, keeping its
        // spelling: "/a/Assets/b/Assets/c" becomes "Assets/b/Assets/c". Without such a folder the
        // whole path remains, with its backslashes turned into slashes.
        Assert.Equal(expected, FileUtils.MakeSourceAssetPath(path));
        Assert.Equal(expected + ".meta", FileUtils.MakeSourceAssetMetaPath(path));
    }

    [Theory]
    [InlineData("ui/icons/star.png", "star.png")]
    [InlineData("star.png", "star.png")]
    [InlineData("ui\\star.png", "ui\\star.png")]
    public void Asset_names_are_the_part_after_the_last_slash(string path, string expected) =>
        Assert.Equal(expected, FileUtils.GameAssetPathToName(path));

    [Theory]
    [InlineData("Android", true)]
    [InlineData("WebGL", true)]
    [InlineData("iOS", true)]
    [InlineData("android", false)]
    [InlineData("Linux", false)]
    [InlineData(null, false)]
    public void Platform_names_are_the_operating_system_categories(string? name, bool expected) =>
        Assert.Equal(expected, FileUtils.IsPlatformName(name));

    [Theory]
    [InlineData("android", "Android")]
    [InlineData("webgl", "WebGL")]
    [InlineData("mac", "Mac")]
    public void The_platform_name_follows_the_device(string profile, string expected)
    {
        // Starting the device also recomputes the platform settings, so the name belongs to this
        // profile and not to an earlier test's.
        using var device = TestDevice.Start(profile);

        Assert.Equal(expected, FileUtils.PlatformName);
    }
}
