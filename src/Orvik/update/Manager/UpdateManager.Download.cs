using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Tidepool.Engine.Web;

namespace Orvik;

// Downloading the listed files into the cache and storing the manifest once all have arrived.
public partial class UpdateManager
{
    /// <summary>Downloads the files found by the last initialisation; calls <paramref name="callback"/> with the error text, empty on success.</summary>
    public void BeginDownload(Action<string>? callback)
    {
        StopAllRoutines();
        AbandonTransfer();
        m_downloadCallback = callback;
        StartRoutine(DownloadFiles());
    }

    private IEnumerator DownloadFiles()
    {
        var updateList = m_updateList;
        var progress = m_updateProgress;
        if (updateList is null || progress is null)
        {
            Log.UpdateManager.Info("Download failed - Update list is null!");
            OnDownloadCompleted();
            yield break;
        }
        m_skipDownloading = false;
        progress.numFilesDownloaded = 0;
        m_sizeFilesDownloaded = 0;
        m_filesReleased = false;
        // The comparison's listing of the cache folder serves the first download after it; a later one looks again.
        (m_cacheScan, m_listedScan) = (m_listedScan, null);
        m_errorUrl = null;
        for (var index = 0; index < updateList.Count; index++)
        {
            var item = updateList[index];
            // The file's steps run as this routine's own, so a file already cached costs no frame.
            var steps = DownloadToCache(updateList, index);
            while (steps.MoveNext())
            {
                yield return steps.Current;
            }
            progress.numFilesDownloaded += 1;
            m_sizeFilesDownloaded += item.size;
            progress.sizeDownloaded = Math.Max(progress.sizeDownloaded, m_sizeFilesDownloaded);
            m_currentDownload = null;
            if (!string.IsNullOrEmpty(m_error) || m_skipDownloading)
            {
                break;
            }
        }
        DropEarlyTransfers();
        m_localManifest = null;
        if (string.IsNullOrEmpty(m_error) && !m_skipDownloading && m_remoteManifest is { } manifest)
        {
            CreateCacheFolder();
            if (manifest.Save(CachedFilePath(MANIFEST_FILE_NAME), -1))
            {
                m_assetsVersion = manifest.version;
                m_remoteManifest = null;
            }
            else
            {
                m_error = "Save " + MANIFEST_FILE_NAME + " failed";
            }
        }
        OnDownloadCompleted();
    }

    // What earlier runs left in the cache folder, looked for once the first file is to be downloaded.
    private CacheFolderScan? m_cacheScan;

    // The same, found in the listing the comparison with the cache made.
    private CacheFolderScan? m_listedScan;

    private IEnumerator DownloadToCache(List<UpdateItem> updateList, int index)
    {
        var item = updateList[index];
        Log.UpdateManager.Debug("DownloadToCache: item:({0})", item);
        var cacheName = CacheName(item);
        var cachePath = CachedFilePath(cacheName);
        // A transfer sent early was sent for a safe name with no cached copy, and nothing else writes the cache since.
        var sentEarly = IsSentEarly(index);
        if (!sentEarly && !CacheFileNames.IsSafe(cacheName))
        {
            m_error = $"Unsafe file name in update manifest: {item.fileName}";
            Log.UpdateManager.Error(m_error);
            yield break;
        }
        if (!TryGetAdapter(out var adapter))
        {
            yield break;
        }
        var signal = Player.Routines.Signal;
        var exists = !sentEarly && FileExists(cachePath);
        var needToDownload = true;
        if (exists)
        {
            var check = FileWork<CachedCopyCheck>.Run(item.size, () => CacheFiles.CheckCachedCopy(adapter, cachePath, item.md5), signal);
            if (check.KeepWaiting)
            {
                yield return check;
            }
            if (check.Result.ReadError is { } readError)
            {
                Log.UpdateManager.Error("FileStream Error: {0}", readError);
            }
            needToDownload = !check.Result.Matches;
        }
        Log.UpdateManager.Info("Check cache fileName:({0}), \n    cachePath:({1}) \n    existFlag :({2}), needToDownload:({3})", item.fileName, cachePath, exists, needToDownload);
        if (!needToDownload)
        {
            yield break;
        }
        // What transfers of this file left behind when the process ended during them; the one under way stays.
        m_cacheScan ??= CacheFiles.ScanFolder(CachedFileFolder(), MANIFEST_FILE_NAME);
        CacheFiles.DiscardParts(m_cacheScan.Parts, cachePath, EarlyPartPath(index));
        var attempts = GetTryCount();
        if (attempts == 0)
        {
            m_error = $"No content server to download {item.fileName} from";
            Log.UpdateManager.Error(m_error);
        }
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            string url;
            string partPath;
            WebRequest transfer;
            if (attempt == 0 && TakeEarlyTransfer(index) is { } started)
            {
                (url, partPath, transfer) = (started.Url, started.PartPath, started.Transfer);
            }
            else
            {
                url = DownloadURI(item.fileName, Md5Tag(item));
                Log.UpdateManager.Info("Download {0}", url);
                partPath = NewPartPath(cachePath);
                transfer = NewTransfer(url, partPath).Send();
            }
            m_currentDownload = transfer;
            m_currentFileSize = item.size;
            // While this file arrives, the ones after it are sent as the slots on the wire free up.
            SendEarlyTransfers(updateList, index, transfer);
            yield return BodyArrivedOrStalled(transfer, () => SendEarlyTransfers(updateList, index, transfer));
            yield return transfer;
            (m_error, m_errorUrl) = (TransferError(transfer, transfer.Error), url);
            Log.UpdateManager.Info("Finished downloading {0}, result:({1}), error:({2})", item.fileName, transfer.ResponseCode, m_error);
            if (string.IsNullOrEmpty(m_error))
            {
                if (CacheFiles.Md5Matches(transfer.BodyMd5 ?? "", item.md5))
                {
                    if (!ReleaseFilesToReplace(updateList))
                    {
                        CacheFiles.Discard(partPath);
                        Log.UpdateManager.Error(m_error!);
                        yield break;
                    }
                    if (CacheFiles.Commit(partPath, cachePath) is { } writeError)
                    {
                        // The disk refused the file; another server would not change that.
                        Log.UpdateManager.Error("write download to file of({0}),  exception:{1}", cachePath, writeError);
                        m_error = $"write download to file of({cachePath}),  exception:{writeError}";
                        yield break;
                    }
                    Log.UpdateManager.Info("DownloadToCache finish. fileName:({0}), \n    cachePath:({1}) , \n    url:({2})", item.fileName, cachePath, url);
                    yield break;
                }
                m_error = $"MD5 mismatch {item.fileName} {item.md5}";
            }
            CacheFiles.Discard(partPath);
            DropEarlyTransfers();
            Log.UpdateManager.Error("Download {0} - error: {1}", url, m_error);
            MoveToNextCDN();
        }
    }

    // An update that fetched no file still needs the folder for its manifest.
    private void CreateCacheFolder()
    {
        var folder = CachedFileFolder();
        try
        {
            if (!FileUtils.IOAdapter.Directory_Exists(folder))
            {
                FileUtils.IOAdapter.Directory_CreateDirectory(folder);
            }
        }
        catch (Exception error)
        {
            Log.UpdateManager.Error("create update folder {0} exception:{1}", folder, error.Message);
        }
    }

    private bool TryGetAdapter([NotNullWhen(true)] out IFileIOAdapter? adapter)
    {
        try
        {
            adapter = FileUtils.IOAdapter;
            return true;
        }
        catch (InvalidOperationException error)
        {
            adapter = null;
            m_error = error.Message;
            Log.UpdateManager.Error(m_error);
            return false;
        }
    }

    // The name a file is cached under: the manifest's name, without the bundle hash on the web platform.
    private static string CacheName(UpdateItem item)
    {
        if (PlatformSettings.OS != OSCategory.WebGL)
        {
            return item.fileName;
        }
        try
        {
            return BundleNameHash.Remove(item.fileName);
        }
        catch (RegexMatchTimeoutException error)
        {
            Log.Asset.Error("GetBundleName_RemoveHash:({0}) exception:({1})", item.fileName, error.Message);
            return item.fileName;
        }
    }
}
