using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Engine.Device;

namespace Tidepool.Orvik.Tests.Update.Version;

public sealed class VersionCheckOutcomeTests
{
    /// <summary>
    /// The served package's size, from which the expected remaining sizes follow: with 1000 bytes
    /// already on disk, 2000 are left to fetch.
    /// </summary>
    private const int PackageLength = 3000;

    /// <summary>
    /// On Android the bytes on disk decide: no file means a download of all 3000, a part means the
    /// rest, and a full-length file goes straight to INSTALL_APK with 0 left. Setting jumpBrowser
    /// sends the user to the store instead. The ios profile is judged by version_ios, and both ios
    /// and windows end in JUMP_TO_APPSTORE.
    /// </summary>
    [Theory]
    [InlineData("android", "{\"version\":\"1.0.1\",\"apkurl\":\"APK\"}", -1, VersionCheckEvent.DOWNLOAD_APK, PackageLength)]
    [InlineData("android", "{\"version\":\"1.0.1\",\"appurl\":\"APK\"}", 1000, VersionCheckEvent.DOWNLOAD_APK, PackageLength - 1000)]
    [InlineData("android", "{\"version\":\"1.0.1.4\",\"appurl\":\"APK\"}", PackageLength, VersionCheckEvent.INSTALL_APK, 0)]
    [InlineData("android", "{\"version\":\"1.0.1\",\"appurl\":\"APK\",\"jumpBrowser\":\"true\"}", -1, VersionCheckEvent.JUMP_TO_ANDROIDSTORE, 0)]
    [InlineData("ios", "{\"version_ios\":\"2.0.0\",\"appurl\":\"APK\"}", -1, VersionCheckEvent.JUMP_TO_APPSTORE, 0)]
    [InlineData("windows", "{\"version\":\"1.1.0\",\"appurl\":\"APK\"}", -1, VersionCheckEvent.JUMP_TO_APPSTORE, 0)]
    public void An_out_of_date_application_is_downloaded_installed_or_sent_to_a_store(
        string profile, string versionFile, int partialBytes, VersionCheckEvent expected, long expectedAppSize)
    {
        using var rig = VersionCheckRig.Start(profile);
        var apkUrl = rig.Device.Servers[0].Url("packages/tidepool-1.0.1.apk");
        rig.Device.WriteContent("packages/tidepool-1.0.1.apk", new byte[PackageLength]);
        // A value of -1 means no file at all, which differs from an empty partial file.
        if (partialBytes >= 0)
        {
            // The partial file must carry the package's name from the address, directly in the
            // persistent data folder, to be taken up again.
            File.WriteAllBytes(Path.Combine(rig.Device.PersistentDataPath, "tidepool-1.0.1.apk"), new byte[partialBytes]);
        }

        // The server's address is known only at run time, so the case data holds APK in its place.
        // Replace is case-sensitive and leaves the apkurl key intact.
        Assert.Equal(expected, rig.Check(versionFile.Replace("APK", apkUrl)));

        Assert.True(rig.Checker.IsUpdateApp);
        Assert.Equal(apkUrl, rig.Checker.AppUrl);
        Assert.Equal(expectedAppSize, rig.Checker.AppSize);
        // An application update ends the check before any resource manifest is requested.
        Assert.Empty(rig.RequestedManifests());
    }

    /// <summary>
    /// A failed size request must not pass for "0 bytes left", which is the state that leads to
    /// INSTALL_APK.
    /// </summary>
    [Fact]
    public void A_package_address_that_fails_is_a_download_error_not_an_installed_package()
    {
        using var rig = VersionCheckRig.Start();
        var missing = rig.Device.Servers[0].Url("packages/missing.apk");

        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, rig.Check($"{{\"version\":\"1.0.1\",\"apkurl\":\"{missing}\"}}"));
    }

    /// <summary>
    /// The same kind of version jump gives an application update on the android profile; here it
    /// leaves only a log line and IsUpdateApp stays false.
    /// </summary>
    [Fact]
    public void In_the_editor_an_out_of_date_application_only_warns_and_the_resources_count_as_current()
    {
        using var rig = VersionCheckRig.Start("editor");

        Assert.Equal(VersionCheckEvent.DOWNLOAD_COMPLETE, rig.Check("{\"version\":\"1.0.1.3\",\"appurl\":\"http://store.example/app\"}"));

        Assert.False(rig.Checker.IsUpdateApp);
        Assert.Contains(rig.Device.Lines, line => line.StartsWith("[VersionChecker] Editor ignore version check. platform:(Editor)"));
    }

    [Theory]
    [InlineData(NetworkKind.LocalNetwork, VersionCheckEvent.DOWNLOAD_RESOURCES_DIRECTLY)]
    [InlineData(NetworkKind.Carrier, VersionCheckEvent.DOWNLOAD_RESOURCES)]
    public void Changed_resources_are_downloaded_directly_only_on_a_local_network(NetworkKind network, VersionCheckEvent expected)
    {
        using var rig = VersionCheckRig.Start(new DeviceProfile { Network = network });
        // Lists one file of 1200 bytes that the device lacks, which is the sizeToDownload expected
        // below.
        rig.ServeManifest(7);

        Assert.Equal(expected, rig.Check("{\"version\":\"1.0.0.7\",\"appurl\":\"http://store.example/app\"}"));

        Assert.False(rig.Checker.IsUpdateApp);
        Assert.Equal(["update_7.txt"], rig.RequestedManifests());
        Assert.Equal(1200, rig.UpdateManager.GetProgress()!.sizeToDownload);
    }

    [Fact]
    public void Changed_files_that_are_all_empty_are_still_an_update_to_download()
    {
        using var rig = VersionCheckRig.Start();
        rig.ServeManifestText(7, "flag;version;7\nflag;required;true\nempty.txt;0;d41d8cd98f00b204e9800998ecf8427e\n");

        Assert.Equal(VersionCheckEvent.DOWNLOAD_RESOURCES_DIRECTLY, rig.Check("{\"version\":\"1.0.0.7\"}"));

        // One file but 0 bytes: a decision based on size alone would treat this as nothing to do.
        Assert.Equal((1, 0), (rig.UpdateManager.GetProgress()!.numFilesToDownload, rig.UpdateManager.GetProgress()!.sizeToDownload));
    }

    [Fact]
    public void Resources_already_at_the_announced_version_need_no_download()
    {
        using var rig = VersionCheckRig.Start();
        // The cached manifest lives under the client version's folder. Its version 7 equals the
        // announced one, so the check completes without asking the server for a manifest.
        var cache = Path.Combine(rig.Device.PersistentDataPath, "Updates", "1.0.0");
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "update.txt"), "flag;version;7\nflag;required;true\n");

        Assert.Equal(VersionCheckEvent.DOWNLOAD_COMPLETE, rig.Check("{\"version\":\"1.0.0.7\"}"));

        Assert.Empty(rig.RequestedManifests());
    }

    /// <summary>
    /// With null no version file is served; in the second case the file is fine but update_7.txt is
    /// missing, so both fail in download. The rest fail in parsing: bad JSON, an array at the top,
    /// a part that is not a number, too few parts, a bad testVersion, broken JSON under the rig's
    /// Identifier key, and no version at all.
    /// </summary>
    [Theory]
    [InlineData(null, VersionCheckEvent.ERROR_IN_DOWNLOAD)]
    [InlineData("{\"version\":\"1.0.0.7\"}", VersionCheckEvent.ERROR_IN_DOWNLOAD)]
    [InlineData("this is not json", VersionCheckEvent.ERROR_IN_PARSE)]
    [InlineData("[\"1.0.0.7\"]", VersionCheckEvent.ERROR_IN_PARSE)]
    [InlineData("{\"version\":\"1.0.x\"}", VersionCheckEvent.ERROR_IN_PARSE)]
    [InlineData("{\"version\":\"1\"}", VersionCheckEvent.ERROR_IN_PARSE)]
    [InlineData("{\"version\":\"1.0.0.7\",\"testVersion\":\"-1.0\"}", VersionCheckEvent.ERROR_IN_PARSE)]
    [InlineData("{\"version\":\"1.0.0.7\",\"com.brightfen.tidepool\":\"{broken\"}", VersionCheckEvent.ERROR_IN_PARSE)]
    [InlineData("{\"appurl\":\"http://store.example/app\"}", VersionCheckEvent.ERROR_IN_PARSE)]
    public void A_version_file_that_cannot_be_fetched_or_read_is_an_error(string? versionFile, VersionCheckEvent expected)
    {
        using var rig = VersionCheckRig.Start();
        // One attempt is enough here, as the missing content would not appear on a retry.
        rig.Downloader.m_tryCount = 1;

        Assert.Equal(expected, rig.Check(versionFile));

        if (expected == VersionCheckEvent.ERROR_IN_PARSE)
        {
            Assert.Contains(rig.Device.Lines, line => line.StartsWith("[VersionChecker] Parse version.txt Failed! ("));
        }
    }

    [Fact]
    public void Every_content_server_failing_is_a_download_error()
    {
        using var rig = VersionCheckRig.Start();
        rig.Device.Servers[0].SetFault(ContentFault.ServerError);

        Assert.Equal(VersionCheckEvent.ERROR_IN_DOWNLOAD, rig.Check("{\"version\":\"1.0.0.7\"}"));

        // The rig has a single server and m_tryCount is left as it was, so the three requests are
        // repeated attempts at the same file.
        Assert.Equal(3, rig.Device.Servers[0].RequestCount("/version.txt"));
    }
}
