/*
 * Turns the downloaded version file's text into the fields that the version and resource checks
 * compare. ParseJson chooses the dictionary to start from and applies it through
 * ParseVersionConfig, then applies the section of the current bundle identifier on top, so the
 * section's values win. A key that is absent or of an unexpected type leaves its field as it was.
 * Initialize must have set the bundle version and identifier first, since both serve as lookup
 * keys here.
 */
using System.Text.Json;
using Tidepool.Engine.Device;

namespace Orvik;

// Reading the version file into the checker's fields.
public partial class VersionChecker
{
    /// <summary>The version that applies to this device: the test version on a white-listed device, else the latest one.</summary>
    internal Version? VersionInForce =>
        m_isOnWhiteList && m_testVersion is not null && m_testVersion.ToString().Length > 0 ? m_testVersion : m_latestVersion;

    /// <summary>
    /// On failure returns false with the message, which OnGetVersion reports as ERROR_IN_PARSE;
    /// fields assigned before the failure keep their new values.
    /// </summary>
    private bool ParseJson(string json, out string? error)
    {
        error = null;
        Log.VersionChecker.Debug(json);
        try
        {
            var dict = VersionJson.ParseObject(json);
            if (dict.TryGetValue(m_currentBundleVersion, out var versionSection) && versionSection is Dictionary<string, object?> { Count: > 0 } section)
            {
                // A non-empty section for the installed version replaces the main level entirely:
                // the identifier lookup below then searches inside that section, and main-level
                // keys are not read.
                dict = section;
            }
            ParseVersionConfig(dict);
            if (dict.TryGetValue(m_currentBundleIdentifier, out var packageValue))
            {
                // The section may be a nested object or a string that itself holds JSON; any other
                // type becomes null, which ParseVersionConfig ignores.
                var packageSection = packageValue switch
                {
                    Dictionary<string, object?> nested => nested,
                    string text => VersionJson.ParseObject(text),
                    _ => null,
                };
                ParseVersionConfig(packageSection);
            }
            return true;
        }
        catch (Exception failure) when (failure is JsonException or FormatException or ArgumentException or OverflowException)
        {
            Log.VersionChecker.Error("Parse version.txt Failed! ({0})", failure.Message);
            error = failure.Message;
            return false;
        }
    }

    private void ParseVersionConfig(Dictionary<string, object?>? dict)
    {
        if (dict is null || dict.Count == 0)
        {
            return;
        }
        // The platform's own key beats "version" only within one dictionary: main-level
        // "version_android" 1.2.0 followed by a section's "version" 1.3.0 ends as 1.3.0.
        if (LatestVersionKey() is { } platformKey && dict.GetValueOrDefault(platformKey) is string platformVersion)
        {
            m_latestVersion = Version.Parse(platformVersion);
        }
        else if (dict.GetValueOrDefault("version") is string version)
        {
            m_latestVersion = Version.Parse(version);
        }
        if (dict.GetValueOrDefault("testVersion") is string testVersion)
        {
            m_testVersion = Version.Parse(testVersion);
        }
        Log.VersionChecker.Debug("m_latestVersion: {0}, testVersion:({1})", m_latestVersion, m_testVersion?.ToString() ?? "null");
        if (dict.GetValueOrDefault("appurl") is string appUrl)
        {
            m_appUrl = appUrl;
        }
        // Read after "appurl", so on Android "apkurl" wins when a dictionary has both.
        if (Player.Application.Platform == DevicePlatform.Android && dict.GetValueOrDefault("apkurl") is string apkUrl)
        {
            m_appUrl = apkUrl;
        }
        m_isforceUpdate = ReadFlag(dict, "required", m_isforceUpdate);
        m_isJumpBrowser = ReadFlag(dict, "jumpBrowser", m_isJumpBrowser);
        m_isRollback = ReadFlag(dict, "rollback", m_isRollback);
        // Only a long is taken; otherwise the -1 from Initialize stays, which AppPackageCheck
        // treats as unannounced.
        if (dict.GetValueOrDefault("appsize") is long appSize)
        {
            m_appPackageSize = appSize;
        }
        if (dict.GetValueOrDefault("appsha256") is string appSha256)
        {
            m_appPackageSha256 = appSha256;
        }
        if (dict.GetValueOrDefault("patch") is string patch && UpdateManager.Get() is { } updateManager)
        {
            // Decoded before splitting, so the separators may be inside the encoded text.
            updateManager.m_remoteUri = CryptoUtils.TryDecodeUrl(patch).Split(';');
        }
        if (dict.GetValueOrDefault("whiteListIP") is List<object?> { Count: > 0 } ips)
        {
            // A non-empty list replaces the previous one instead of adding to it.
            m_whiteList_Ip.Clear();
            m_whiteList_Ip.AddRange(ips.OfType<string>().Select(CryptoUtils.TryDecodeUrl));
        }
        if (dict.GetValueOrDefault("whiteListUser") is List<object?> { Count: > 0 } users)
        {
            m_whiteList_User.Clear();
            m_whiteList_User.AddRange(users.OfType<string>());
        }
        if (dict.GetValueOrDefault("whiteList") is List<object?> { Count: > 0 } devices)
        {
            m_whiteList_deviceID = [.. devices.OfType<string>()];
            var deviceId = Player.Application.DeviceUniqueId;
            if (m_whiteList_deviceID.Contains(deviceId))
            {
                // Makes VersionInForce prefer the test version; a later section whose list lacks
                // this device does not undo it.
                m_isOnWhiteList = true;
            }
            else if (!m_isOnWhiteList)
            {
                Log.VersionChecker.Debug("not find device: ({0}) on whitelist ({1})", deviceId, string.Join(",", m_whiteList_deviceID));
            }
        }
        if (additionParseVersionConfigCallback is { } hook)
        {
            // An exception from the callback is only logged, so it cannot fail the parse; the
            // fields are already set by then.
            try
            {
                hook(dict);
            }
            catch (Exception error)
            {
                Log.VersionChecker.Error("parseVersionCallback version.txt Failed! (\n{0}\n)", error.Message);
            }
        }
    }

    /// <summary>
    /// Null on other platforms makes the caller fall back to "version".
    /// </summary>
    private string? LatestVersionKey() => Player.Application.Platform switch
    {
        DevicePlatform.Android => "version_android",
        DevicePlatform.IOS => "version_ios",
        DevicePlatform.WebGL => "version_webgl",
        _ => null,
    };

    // A bool is taken as it is, a string as a truth value; any other value leaves the flag unchanged.
    private static bool ReadFlag(Dictionary<string, object?> dict, string key, bool current) => dict.GetValueOrDefault(key) switch
    {
        bool flag => flag,
        string text => GeneralUtils.ForceBool(text),
        _ => current,
    };
}
