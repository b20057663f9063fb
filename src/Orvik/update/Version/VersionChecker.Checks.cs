using System.Collections;
using System.Globalization;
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
                DiscardWrongPartial(partialPath);
            }
            if (FileUtils.IOAdapter.File_Exists(partialPath))
            {
                m_appSize -= FileUtils.IOAdapter.File_Size(partialPath, true);
            }
        }
        requestCompleted(request);
    }

    // A partial package longer than the announced one, or one of full length that is not it, cannot become the
    // package by resuming: it is deleted, so the download starts afresh.
    private void DiscardWrongPartial(string partialPath)
    {
        var length = FileUtils.IOAdapter.File_Size(partialPath, true);
        if (m_appPackageSize < 0 || length < m_appPackageSize)
        {
            return;
        }
        var problem = length > m_appPackageSize
            ? $"{length} bytes, more than the announced {m_appPackageSize}"
            : AppPackageProblem(partialPath);
        if (problem is not null)
        {
            Log.VersionChecker.Warning("The partial package {0} is discarded: {1}", partialPath, problem);
            try
            {
                File.Delete(partialPath);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.VersionChecker.Error("Cannot discard the partial package {0}: {1}", partialPath, error.Message);
            }
        }
    }

    /// <summary>Null when the file is the application package that the version file announces; otherwise why not.</summary>
    public string? AppPackageProblem(string path) => AppPackageCheck.Problem(path, m_appPackageSize, m_appPackageSha256, AllowsUnsigned);

    private static bool AllowsUnsigned => WWWDownloader.Get()?.Signatures.AllowsUnsigned ?? false;

    private void OnRequestCompleted(HttpRequest request)
    {
        if (request.error is { } error)
        {
            // Without the package's size nothing tells whether it is already here.
            Log.VersionChecker.Error("Request content length of {0} failed: {1}", m_appUrl, error.Message);
            Fail(VersionCheckEvent.ERROR_IN_DOWNLOAD, $"{m_appUrl}: {error.Message}");
            return;
        }
        if (m_appPackageSize >= 0 && request.contentLength >= 0 && request.contentLength != m_appPackageSize)
        {
            Log.VersionChecker.Error("The package at {0} is {1} bytes, version.txt announces {2}", m_appUrl, request.contentLength, m_appPackageSize);
            Fail(VersionCheckEvent.ERROR_IN_DOWNLOAD, $"{m_appUrl}: the package is {request.contentLength} bytes, version.txt announces {m_appPackageSize}");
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
        updateManager.SetClientVersion(m_currentClientVersion!.ToString());
        var inUse = updateManager.CachedAssetsVersion();
        var rollback = latestAssetVersion > 0 && latestAssetVersion < inUse;
        if (rollback && !m_isRollback)
        {
            // An old, genuinely signed version file replayed: going back needs the publisher's word.
            Log.VersionChecker.Error("version.txt announces resource version {0}, lower than {1} in use, without marking a rollback", latestAssetVersion, inUse);
            Fail(VersionCheckEvent.ERROR_IN_DOWNLOAD, string.Create(CultureInfo.InvariantCulture,
                $"version.txt announces resource version {latestAssetVersion}, lower than {inUse} in use, and marks no rollback"));
            return;
        }
        // An intended rollback fetches the lower version's manifest, which the cache is then brought back to.
        updateManager.BeginInitialize(m_currentClientVersion!.ToString(), latestAssetVersion, OnUpdateInitialize, rollback);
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
