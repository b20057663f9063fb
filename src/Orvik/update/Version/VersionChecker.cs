using Tidepool.Engine;
using Tidepool.Engine.Web;

namespace Orvik;

/// <summary>
/// Fetches "version.txt" from the content servers at every start and decides whether the installed application
/// is out of date or only resources changed; the result is one <see cref="VersionCheckEvent"/>.
/// </summary>
public partial class VersionChecker : Component
{
    private static VersionChecker? s_instance;

    /// <summary>Where the new application is.</summary>
    public string m_appUrl = "";

    /// <summary>Bytes of the application package still to download; -1 when the server does not tell.</summary>
    public long m_appSize;

    internal Version? m_latestVersion;
    internal Version? m_currentClientVersion;
    internal Version? m_latestClientVersion;
    internal Version? m_testVersion;
    internal string m_currentBundleVersion = "";
    internal string m_currentBundleIdentifier = "";
    internal bool m_isforceUpdate;
    internal bool m_isJumpBrowser;
    internal bool m_isOnWhiteList;
    internal bool m_isUpdateApp;
    internal bool m_isRollback;
    internal long m_appPackageSize = -1;
    internal string? m_appPackageSha256;
    internal HashSet<string> m_whiteList_deviceID = [];
    internal List<string> m_whiteList_Ip = [];
    internal List<string> m_whiteList_User = [];
    private Action<VersionCheckEvent>? m_downloadComplete;
    private Action<Dictionary<string, object?>>? additionParseVersionConfigCallback;

    public string AppUrl => m_appUrl;

    public long AppSize => m_appSize;

    public bool IsUpdateApp => m_isUpdateApp;

    public bool IsForceUpdate => m_isforceUpdate;

    public bool IsJumpBrowser => m_isJumpBrowser;

    public Version? CurrentClientVersion => m_currentClientVersion;

    public Version? LatestClientVersion => m_latestClientVersion;

    public static VersionChecker? Get() => s_instance;

    /// <summary>Why the last check ended in an error event (with the address at fault where there is one); null otherwise.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>
    /// Starts a check. <paramref name="callback"/> gets one event; <paramref name="parseVersionCallback"/> gets every
    /// dictionary of the version file that is read (the main level, then the application's own section).
    /// </summary>
    public void Initialize(Action<VersionCheckEvent> callback, string bundleVersion, string bundleIdentifier, Action<Dictionary<string, object?>>? parseVersionCallback)
    {
        m_appUrl = "";
        m_isforceUpdate = false;
        m_isRollback = false;
        m_appPackageSize = -1;
        m_appPackageSha256 = null;
        m_downloadComplete = callback;
        additionParseVersionConfigCallback = parseVersionCallback;
        m_currentBundleVersion = bundleVersion;
        m_currentBundleIdentifier = bundleIdentifier;
        FailureReason = null;
        var downloader = WWWDownloader.Get();
        if (downloader is null)
        {
            Log.VersionChecker.Error("No CDN downloader to fetch version.txt with");
            Fail(VersionCheckEvent.ERROR_IN_DOWNLOAD, "no CDN downloader to fetch version.txt with");
            return;
        }
        downloader.DownloadSigned("version.txt", OnGetVersion);
    }

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void OnGetVersion(Download? www)
    {
        if (www is null)
        {
            Fail(VersionCheckEvent.ERROR_IN_DOWNLOAD, WWWDownloader.Get()?.FailureReason ?? "version.txt could not be downloaded");
            return;
        }
        if (!ParseJson(www.Text, out var parseError))
        {
            Fail(VersionCheckEvent.ERROR_IN_PARSE, $"{www.Url}: {parseError}");
            return;
        }
        bool appChecked;
        try
        {
            appChecked = CheckClientVersion();
        }
        catch (Exception error) when (error is FormatException or ArgumentException or OverflowException or InvalidOperationException)
        {
            Log.VersionChecker.Error("Parse version.txt Failed! ({0})", error.Message);
            Fail(VersionCheckEvent.ERROR_IN_PARSE, $"{www.Url}: {error.Message}");
            return;
        }
        if (!appChecked)
        {
            CheckResVersion();
        }
    }

    private void Fail(VersionCheckEvent events, string reason)
    {
        FailureReason = reason;
        OnVersionCheckCompleted(events);
    }

    private void OnVersionCheckCompleted(VersionCheckEvent events)
    {
        Log.VersionChecker.Info("OnVersionCheckCompleted. events:({0})", events);
        // Cleared before the call, so a callback that starts the next check keeps its own callback.
        var callback = m_downloadComplete;
        m_downloadComplete = null;
        callback?.Invoke(events);
    }
}
