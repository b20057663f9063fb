/*
 * Feeds version files as JSON text through a version check and looks at what the checker makes of
 * them: versions, flags, addresses, white lists and the update manifest it asks for. Each test
 * starts a VersionCheckRig, runs Check and then reads the state the rig exposes. Where a manifest
 * is expected, ServeManifest comes before Check, because the check itself requests it.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Update.Version;

public sealed class VersionFileParsingTests
{
    private const string Store = "http://store.example/app";

    public static TheoryData<string, string, string, string?> Versions => new()
    {
        // version file, installed version, latest version read, update manifest requested
        { "{\"version\":\"1.0.0.7\",\"appurl\":\"" + Store + "\"}", "1.0.0", "1.0.0.7", "update_7.txt" },
        { "{\"version\":\"1.0.0.7\",\"appurl\":\"\"}", "1.0.1", "1.0.0.7", null },
        { "{\"version\":\"1.0.1.7\",\"appurl\":\"\"}", "1.0.0", "1.0.1.7", null },
        { "{\"version\":\"1.0.0\"}", "1.0.0", "1.0.0", null },
        { "{\"version_android\":\"1.0.0.5\",\"version\":\"1.0.0.7\"}", "1.0.0", "1.0.0.5", "update_5.txt" },
        { "{\"version_ios\":\"2.0.0\",\"version_webgl\":\"3.0.0\",\"version\":\"1.0.0.7\"}", "1.0.0", "1.0.0.7", "update_7.txt" },
        { "{\"version_android\":1.5,\"version\":\"1.0.0.7\"}", "1.0.0", "1.0.0.7", "update_7.txt" },
        { "{\"version\":\"1.0.0.7\",\"testVersion\":\"1.0.0.9\",\"whiteList\":[\"other\",\"test-device-1\"]}", "1.0.0", "1.0.0.7", "update_9.txt" },
        { "{\"version\":\"1.0.0.7\",\"testVersion\":\"1.0.0.9\",\"whiteList\":[\"other\"]}", "1.0.0", "1.0.0.7", "update_7.txt" },
        { "{\"version\":\"1.0.0.3\",\"1.0.0\":{\"version\":\"1.0.0.7\"}}", "1.0.0", "1.0.0.7", "update_7.txt" },
        { "{\"version\":\"1.0.0.3\",\"1.0.0\":{}}", "1.0.0", "1.0.0.3", "update_3.txt" },
        { "{\"version\":\"1.0.0.3\",\"1.0.0\":{\"version\":\"1.0.0.7\",\"com.brightfen.tidepool\":{\"version\":\"1.0.0.8\"}}}", "1.0.0", "1.0.0.8", "update_8.txt" },
        { "{\"version\":\"1.0.0.7\",\"com.brightfen.tidepool\":\"{\\\"version\\\":\\\"1.0.0.8\\\"}\"}", "1.0.0", "1.0.0.8", "update_8.txt" },
        { "{\"version\":\"1.0.0.7\",\"com.brightfen.tidepool\":[1]}", "1.0.0", "1.0.0.7", "update_7.txt" },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void The_version_in_force_decides_which_update_manifest_is_fetched(string versionFile, string installed, string latest, string? manifest)
    {
        using var rig = VersionCheckRig.Start();
        // Cuts the number out of the name, so update_7.txt gives 7; a row without a manifest
        // serves 0 and must end with no request.
        rig.ServeManifest(manifest is null ? 0 : int.Parse(manifest[7..^4]), installed);

        rig.Check(versionFile, installed);

        Assert.Equal(System.Version.Parse(latest), rig.Checker.m_latestVersion);
        Assert.Equal(manifest is null ? [] : [manifest], rig.RequestedManifests());
        Assert.False(rig.Checker.IsUpdateApp);
    }

    /// <summary>
    /// Texts are trimmed and compared without case, so " ON " and "TRUE" count as true, but "yes"
    /// does not. A number or null leaves the flag false, even 1.
    /// </summary>
    [Theory]
    [InlineData("\"required\":true,\"jumpBrowser\":false", true, false)]
    [InlineData("\"required\":\" ON \",\"jumpBrowser\":\"1\"", true, true)]
    [InlineData("\"required\":\"yes\",\"jumpBrowser\":\"TRUE\"", false, true)]
    [InlineData("\"required\":1,\"jumpBrowser\":null", false, false)]
    public void Flags_are_bools_or_truth_texts_and_other_values_are_ignored(string flags, bool required, bool jumpBrowser)
    {
        using var rig = VersionCheckRig.Start();

        rig.Check("{\"version\":\"1.0.0\"," + flags + "}");

        Assert.Equal(required, rig.Checker.IsForceUpdate);
        Assert.Equal(jumpBrowser, rig.Checker.IsJumpBrowser);
    }

    [Fact]
    public void The_package_address_prefers_apkurl_on_android_only()
    {
        using var android = VersionCheckRig.Start();
        android.Check("{\"version\":\"1.0.0\",\"appurl\":\"http://a/app\",\"apkurl\":\"http://a/app.apk\"}");
        Assert.Equal("http://a/app.apk", android.Checker.AppUrl);

        using var ios = VersionCheckRig.Start("ios");
        ios.Check("{\"version\":\"1.0.0\",\"appurl\":\"http://a/app\",\"apkurl\":\"http://a/app.apk\"}");
        Assert.Equal("http://a/app", ios.Checker.AppUrl);
    }

    [Fact]
    public void Encrypted_and_plain_url_fields_are_decoded_for_the_update_manager_and_the_white_list()
    {
        using var rig = VersionCheckRig.Start();
        // Set after the rig has started, because the decoder is class-wide state that every test
        // device resets before it makes its player.
        CryptoUtils.SetUrlDecodeFunc(data => CryptoUtils.RC4Decrypt("ZpWq8rLd", data));
        // This address has to disappear: the patch field replaces the list and does not add to it.
        rig.UpdateManager.m_remoteUri = ["http://unused.example"];
        rig.ServeManifest(7);
        // Two addresses joined by a semicolon in one encrypted text become two entries, and the
        // repeated one is kept.
        var patch = CryptoUtils.RC4Encrypt("ZpWq8rLd", rig.BaseUrl + ";" + rig.BaseUrl);
        var address = CryptoUtils.RC4Encrypt("ZpWq8rLd", "10.1.2.3");

        var result = rig.Check($"{{\"version\":\"1.0.0.7\",\"patch\":\"{patch}\",\"whiteListIP\":[\"{address}\",\"10.9.9.9\"],\"whiteListUser\":[\"ann\",\"bo\"]}}");

        Assert.Equal(VersionCheckEvent.DOWNLOAD_RESOURCES_DIRECTLY, result);
        Assert.Equal([rig.BaseUrl, rig.BaseUrl], rig.UpdateManager.m_remoteUri);
        Assert.Equal(["10.1.2.3", "10.9.9.9"], rig.Checker.m_whiteList_Ip);
        Assert.Equal(["ann", "bo"], rig.Checker.m_whiteList_User);
    }

    [Fact]
    public void The_hook_gets_every_dictionary_read_and_its_failure_does_not_fail_the_check()
    {
        using var rig = VersionCheckRig.Start();
        var versionFile = "{\"version\":\"1.0.0\",\"notice\":\"hi\",\"com.brightfen.tidepool\":{\"extra\":[1,2.5,true]}}";

        Assert.Equal(VersionCheckEvent.DOWNLOAD_COMPLETE, rig.Check(versionFile));

        // One dictionary comes from the whole file, then one from the package section; whole
        // numbers arrive as long, decimals as double.
        Assert.Equal(2, rig.Parsed.Count);
        Assert.Equal("hi", rig.Parsed[0]["notice"]);
        Assert.Equal(new List<object?> { 1L, 2.5, true }, rig.Parsed[1]["extra"]);

        // Without the clearing, the first check's event would satisfy RunUntil at once.
        rig.Events.Clear();
        rig.Checker.Initialize(rig.Events.Add, "1.0.0", VersionCheckRig.Identifier, _ => throw new InvalidOperationException("hook broke"));
        Assert.True(rig.Device.RunUntil(() => rig.Events.Count > 0));
        Assert.Equal([VersionCheckEvent.DOWNLOAD_COMPLETE], rig.Events);
        Assert.Contains("[VersionChecker] parseVersionCallback version.txt Failed! (\nhook broke\n)", rig.Device.Lines);
    }

    [Fact]
    public void White_list_membership_stays_once_gained()
    {
        using var rig = VersionCheckRig.Start();
        rig.ServeManifest(9);
        // The outer list takes the device in, then the package section replaces it with a list
        // that lacks the device; membership and the choice of testVersion both survive.
        rig.Check("{\"version\":\"1.0.0.7\",\"testVersion\":\"1.0.0.9\",\"whiteList\":[\"test-device-1\"],\"com.brightfen.tidepool\":{\"whiteList\":[\"other\"]}}");
        Assert.True(rig.Checker.m_isOnWhiteList);
        Assert.Equal(["other"], rig.Checker.m_whiteList_deviceID);
        Assert.Equal(["update_9.txt"], rig.RequestedManifests());
    }
}
