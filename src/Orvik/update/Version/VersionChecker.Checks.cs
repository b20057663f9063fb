using System.Collections;
using Tidepool.Engine.Device;

namespace Orvik;

// Comparing the versions and turning the comparison into the check's event.
public partial class VersionChecker
{
    // True when the application itself is out of date and the event is on its way.
    private bool CheckClientVersion()
    {
        m_currentClientVersion = Version.Parse(m_currentBundleVersion);
        var inForce = VersionInForce ?? throw new FormatException("version.txt names no version for this platform");
        // A file version without a build number stays major.minor.
        m_latestClientVersion = inForce.Build < 0 ? new Version(inForce.Major, inForce.Minor) : new Version(inForce.Major, inForce.Minor, inForce.Build);
        if (m_currentClientVersion >= m_latestClientVersion || string.IsNullOrEmpty(m_appUrl))
        {
            return false;
        }
        var application = Player.Application;
        if (application.IsEditor)
        {
            Log.VersionChecker.Warning(
                "Editor ignore version check. platform:({0}), currentVersion:({1}), latestVersion:({2})",
                application.Platform, m_currentClientVersion, m_latestClientVersion);
            return false;
        }
        m_isUpdateApp = true;
        switch (application.Platform)
        {
            case DevicePlatform.Android when m_isJumpBrowser:
                OnVersionCheckCompleted(VersionCheckEvent.JUMP_TO_ANDROIDSTORE);
                break;
            case DevicePlatform.Android:
                StartRoutine(RequestContentLength(OnRequestCompleted));
                break;
            case DevicePlatform.IOS:
                OnVersionCheckCompleted(VersionCheckEvent.JUMP_TO_APPSTORE);
                break;
            default:
                // No package to install here: the address is the only way to a newer application.
                Log.VersionChecker.Error("unsupport runtime platform:({0})", application.Platform);
                OnVersionCheckCompleted(VersionCheckEvent.JUMP_TO_APPSTORE);
                break;
        }
        return true;
    }

    private IEnumerator RequestContentLength(Action<HttpRequest> requestCompleted)
    {
        var request = new HttpRequest(m_appUrl);
        yield return request;
        m_appSize = request.contentLength;
        if (request.error is null && m_appSize >= 0)
        {
            var partialPath = Path.Combine(FileUtils.PersistentDataPath, Path.GetFileName(m_appUrl));
            if (FileUtils.IOAdapter.File_Exists(partialPath))
            {
                m_appSize -= FileUtils.IOAdapter.File_Size(partialPath, true);
            }
        }
        requestCompleted(request);
    }

    private void OnRequestCompleted(HttpRequest request)
    {
        if (request.error is { } error)
        {
            // Without the package's size nothing tells whether it is already here.
            Log.VersionChecker.Error("Request content length of {0} failed: {1}", m_appUrl, error.Message);
            Fail(VersionCheckEvent.ERROR_IN_DOWNLOAD, $"{m_appUrl}: {error.Message}");
            return;
        }
        // A server that does not tell the size leaves the package to be downloaded.
        var complete = request.contentLength >= 0 && m_appSize <= 0;
        OnVersionCheckCompleted(complete ? VersionCheckEvent.INSTALL_APK : VersionCheckEvent.DOWNLOAD_APK);
    }

    private void CheckResVersion()
    {
        m_isUpdateApp = false;
        var latestAssetVersion = m_currentClientVersion == m_latestClientVersion ? VersionInForce!.Revision : 0;
        if (UpdateManager.Get() is not { } updateManager)
        {
            // Without an update manager the shipped resources are all there is, and the caller still needs its event.
            Log.VersionChecker.Warning("No update manager: resources are not checked");
            OnVersionCheckCompleted(VersionCheckEvent.DOWNLOAD_COMPLETE);
            return;
        }
        updateManager.BeginInitialize(m_currentClientVersion!.ToString(), latestAssetVersion, OnUpdateInitialize, false);
    }

    private void OnUpdateInitialize(string? error)
    {
        var progress = UpdateManager.Get()?.GetProgress();
        VersionCheckEvent events;
        if (!string.IsNullOrEmpty(error) || progress is null)
        {
            Fail(VersionCheckEvent.ERROR_IN_DOWNLOAD, UpdateManager.Get()?.FailureReason ?? error ?? "no update progress");
            return;
        }
        // Decided by the count: an update whose changed files are all empty still has files to place.
        else if (progress.numFilesToDownload <= 0)
        {
            events = VersionCheckEvent.DOWNLOAD_COMPLETE;
        }
        else
        {
            events = Player.Application.Network == NetworkKind.LocalNetwork
                ? VersionCheckEvent.DOWNLOAD_RESOURCES_DIRECTLY
                : VersionCheckEvent.DOWNLOAD_RESOURCES;
        }
        OnVersionCheckCompleted(events);
    }
}
