using System.Collections;
using Orvik;

namespace Hotload_Splash_AOT;

// Stage 3: the event of the version check, the dialog, its two answers and the package download.
public partial class Hotload_Splash
{
    public void OnVersionCheckFinished(VersionCheckEvent events)
    {
        var error = UpdateManager.Get()?.m_error;
        DebugBoth("OnVersionCheckFinished\t({0}), Error:({1})", events, error);
        if (!string.IsNullOrEmpty(error))
        {
            OpenErrorPrompt(VersionCheckEvent.ERROR_IN_DOWNLOAD, UpdateManager.Get()?.FailureReason ?? error, null);
            return;
        }
        switch (events)
        {
            case VersionCheckEvent.ERROR_IN_DOWNLOAD:
            case VersionCheckEvent.ERROR_IN_PARSE:
                OpenErrorPrompt(events, VersionChecker.Get()?.FailureReason ?? "the version check failed", null);
                break;
            case VersionCheckEvent.DOWNLOAD_RESOURCES_DIRECTLY:
                UpdateManager.Get()!.BeginDownload(OnDownloadCompleted);
                Loading?.BeginDownload(null);
                break;
            case VersionCheckEvent.DOWNLOAD_COMPLETE:
                OnDownloadCompleted("");
                break;
            default:
                OpenPrompt(events, null);
                break;
        }
    }

    /// <summary>Opens an error dialog after writing why to the log: the address and the error where a transfer failed.</summary>
    private void OpenErrorPrompt(VersionCheckEvent events, string reason, string? content)
    {
        Log.HotloadSplash.Error("Error dialog, events:({0}), reason:({1})", events, reason);
        OpenPrompt(events, content);
    }

    /// <summary>Opens the dialog for the event; <paramref name="content"/>, when not empty, replaces its message.</summary>
    public void OpenPrompt(VersionCheckEvent events, string? content)
    {
        if (m_prompt == null)
        {
            Log.HotloadSplash.Error("OpenPrompt, events:({0}): the start-up scene has no dialog", events);
            return;
        }
        m_prompt.OpenPrompt(events, OnClickOkCallback, OnClickCancelCallback, content);
    }

    public void OnClickOkCallback(VersionCheckEvent events)
    {
        switch (events)
        {
            case VersionCheckEvent.DOWNLOAD_APK:
                OrvikSingletonManagers.Instance.StartRoutine(DownloadLargeFile(VersionChecker.Get()!.m_appUrl, reason => OpenErrorPrompt(VersionCheckEvent.ERROR_IN_DOWNLOAD, reason, null)));
                break;
            case VersionCheckEvent.DOWNLOAD_RESOURCES:
                OnVersionCheckFinished(VersionCheckEvent.DOWNLOAD_RESOURCES_DIRECTLY);
                break;
            case VersionCheckEvent.JUMP_TO_APPSTORE:
            case VersionCheckEvent.JUMP_TO_ANDROIDSTORE:
                Player.Application.OpenUrl(VersionChecker.Get()!.m_appUrl);
                break;
            case VersionCheckEvent.ERROR_IN_PARSE:
            case VersionCheckEvent.ERROR_IN_DOWNLOAD:
                BeginVersionCheck();
                break;
        }
    }

    public void OnClickCancelCallback(VersionCheckEvent events)
    {
        DebugBoth("OnClickCancelCallback, events:({0}): the player cancelled the dialog, the application quits", events);
        Player.Application.Quit();
    }

    /// <summary>
    /// Downloads the application package into the persistent data folder, resuming after what is already there.
    /// A size the server did not tell (negative) is downloaded too; a transfer that fails is logged and handed to
    /// <paramref name="failed"/> instead of being reported as finished.
    /// </summary>
    public static IEnumerator DownloadLargeFile(string url, Action<string>? failed = null)
    {
        var filePath = Path.Combine(FileUtils.PersistentDataPath, Path.GetFileName(url));
        var remaining = VersionChecker.Get()?.m_appSize ?? 0;
        if (remaining != 0)
        {
            FileUtils.IOAdapter.Directory_CreateDirectory(Path.GetDirectoryName(filePath)!);
            var file = new HttpFile(url, filePath, true);
            Loading?.BeginDownload(file);
            yield return file;
            if (!file.isDone)
            {
                var error = file.error?.Message ?? "the transfer ended early";
                Log.HotloadSplash.Error("Download APK failed. url:({0}), error:({1})", url, error);
                failed?.Invoke($"{url}: {error}");
                yield break;
            }
        }
        // Only the package the signed version file announces goes to the installer; another one is deleted.
        var checker = VersionChecker.Get();
        if ((checker is null ? "no version check announced the package" : checker.AppPackageProblem(filePath)) is { } problem)
        {
            Log.HotloadSplash.Error("Download APK refused. url:({0}), reason:({1})", url, problem);
            TryDelete(filePath);
            failed?.Invoke($"{url}: {problem}");
            yield break;
        }
        Log.HotloadSplash.Info("Download APK Finish! Begin Install.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.HotloadSplash.Error("Cannot delete {0}: {1}", path, error.Message);
        }
    }
}
