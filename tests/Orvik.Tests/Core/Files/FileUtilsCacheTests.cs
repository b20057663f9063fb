/*
 * Checks which copy of an asset FileUtils picks when the package and the update cache both could
 * supply it. Each test adds an UpdateManager to the player, sets a client version, asks the
 * manager for the cache path and writes a file there by hand in place of a real download. The
 * lookups through FileUtils must then find that file, and must return to the package once it is
 * gone.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Core.Files;

/// <summary>Packaged files against copies that the resource update placed in its cache.</summary>
public sealed class FileUtilsCacheTests
{
    private static readonly Dictionary<string, string> s_assets = new() { ["a/b.txt"] = "packaged" };

    [Theory]
    [InlineData("android")]
    [InlineData("windows")]
    public void A_cached_copy_wins_until_it_is_deleted(string profile)
    {
        using var device = TestDevice.Start(profile, s_assets);
        var manager = device.Player.CreateObject("managers").AddComponent<UpdateManager>();
        // A fresh version name for each run keeps this test's cache folder apart from those of
        // other runs.
        manager.SetClientVersion("test-" + Guid.NewGuid().ToString("N"));
        // The packaged path and URL are taken before the cached file exists; afterwards the same
        // calls would give the cached copy.
        var packagedPath = FileUtils.GetAssetPath("a/b.txt");
        var packagedUrl = FileUtils.GetFileUrl("a/b.txt");
        var cached = manager.CachedFilePath("a/b.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllText(cached, "cached");
        try
        {
            Assert.Equal(cached, FileUtils.GetAssetPath("a/b.txt"));
            Assert.Equal("file://" + Path.GetFullPath(cached), FileUtils.GetFileUrl("a/b.txt", out var isCacheFlag));
            Assert.True(isCacheFlag);
            Assert.Equal("cached", FileUtils.LoadString("a/b.txt"));

            File.Delete(cached);

            // The same calls now give the packaged values, so the cache is looked up on each call
            // and an earlier answer is not kept.
            Assert.Equal(packagedPath, FileUtils.GetAssetPath("a/b.txt"));
            Assert.Equal(packagedUrl, FileUtils.GetFileUrl("a/b.txt", out isCacheFlag));
            Assert.False(isCacheFlag);
        }
        finally
        {
            var folder = manager.CachedFileFolder();
            Directory.Delete(folder, recursive: true);
            // The parent folder may hold other versions' caches, so it is removed only when
            // nothing is left in it.
            var updates = Path.GetDirectoryName(Path.GetFullPath(folder))!;
            if (!Directory.EnumerateFileSystemEntries(updates).Any())
            {
                Directory.Delete(updates);
            }
        }
    }

    [Fact]
    public void Relative_loads_read_the_cached_copy_then_the_package_again()
    {
        using var device = TestDevice.Start("android", s_assets);
        var manager = device.Player.CreateObject("managers").AddComponent<UpdateManager>();
        manager.SetClientVersion("1.0");
        var cached = manager.CachedFilePath("a/b.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllText(cached, "cached");
        var host = RoutineHost.On(device.Player);
        var texts = new List<string>();

        host.StartRoutine(FileUtils.LoadWWW_ByRelative("a/b.txt", (string text) => texts.Add(text)));
        // The first load must finish before the cached file is deleted, or it could read the
        // packaged text instead.
        Assert.True(device.Player.RunUntil(() => texts.Count == 1, TestDevice.MaxFrames));
        File.Delete(cached);
        host.StartRoutine(FileUtils.LoadWWW_ByRelative("a/b.txt", (string text) => texts.Add(text)));
        Assert.True(device.Player.RunUntil(() => texts.Count == 2, TestDevice.MaxFrames));

        Assert.Equal(["cached", "packaged"], texts);
    }

    [Fact]
    public void On_the_web_platform_the_cached_copy_is_named_without_the_bundle_hash()
    {
        using var device = TestDevice.Start("webgl", s_assets);
        var manager = device.Player.CreateObject("managers").AddComponent<UpdateManager>();
        manager.SetClientVersion("1.0");
        var cached = manager.CachedFilePath("ui.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        File.WriteAllText(cached, "bundle");

        // The requested name carries an underscore and 32 hexadecimal digits, in both letter
        // cases. Dropping them turns it into "ui.bundle", the name under which the cached file was
        // written.
        Assert.Equal(cached, FileUtils.GetAssetPath("ui_0123456789abcdef0123456789ABCDEF.bundle"));
    }
}
