using System.Collections;
using System.Globalization;

namespace Orvik;

// Deciding whether an update is needed and fetching the manifest that says what to download.
public partial class UpdateManager
{
    /// <summary>
    /// Works out what is to be downloaded for <paramref name="latestAssetVersion"/>: fetches and compares the
    /// manifest when the cache is older (or <paramref name="isDebug"/> forces it). Calls <paramref name="callback"/>
    /// once with the error text, empty on success.
    /// </summary>
    public void BeginInitialize(string clientVersion, int latestAssetVersion, Action<string>? callback, bool isDebug)
    {
        StopAllRoutines();
        AbandonTransfer();
        InitValues();
        m_assetsVersion = 0;
        m_initCallback = callback;
        m_clientVersion = clientVersion;
        if (Player.Application.IsEditor)
        {
            OnInitializeCompleted();
            return;
        }
        var cachedManifest = CachedFilePath(MANIFEST_FILE_NAME);
        if (FileExists(cachedManifest))
        {
            m_assetsVersion = UpdateManifest.GetVersion(cachedManifest);
        }
        if (m_assetsVersion < latestAssetVersion || isDebug)
        {
            if (!TryGetAdapter(out var adapter))
            {
                OnInitializeCompleted();
                return;
            }
            // What the cache holds is read while the announced manifest downloads.
            m_cachedState = CachedState.Read(adapter, CachedFileFolder(), MANIFEST_FILE_NAME, CacheName, Player.Routines.Signal);
            StartRoutine(Initialize(latestAssetVersion));
            return;
        }
        Log.UpdateManager.Info("Assets Version({0}) is Latest Version!", m_assetsVersion);
        OnInitializeCompleted();
    }

    private IEnumerator Initialize(int latestVersion)
    {
        foreach (var uri in m_remoteUri ?? [])
        {
            Log.UpdateManager.Info("CDN: {0}", uri);
        }
        var attempts = GetTryCount();
        if (attempts == 0)
        {
            m_error = "No content server to download " + MANIFEST_FILE_NAME + " from";
            Log.UpdateManager.Error(m_error);
        }
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var url = DownloadURI(MANIFEST_FILE_NAME, latestVersion.ToString(CultureInfo.InvariantCulture));
            Log.UpdateManager.Info("Download {0}", url);
            using var download = Player.Web.Download(url);
            // The signature travels beside the manifest, at the same time.
            using var signature = Player.Web.Download(SignatureUrl(url));
            yield return ArrivedOrStalled(download);
            var error = TransferError(download, download.Error);
            if (error is null)
            {
                yield return ArrivedOrStalled(signature);
                error = TransferError(signature, null);
            }
            if (string.IsNullOrEmpty(error))
            {
                var text = download.Text;
                Log.UpdateManager.Debug("Update Manifest: {0}", text);
                var remote = new UpdateManifest();
                remote.Parse(text);
                // A body that is not a manifest at all (no version line) is a failed download, not an empty update.
                var refusal = remote.version > 0 ? ManifestProblem(download, signature, remote, latestVersion) : "Bad update manifest";
                if (refusal is null)
                {
                    m_error = null;
                    m_updateIsRequired = remote.isRequired;
                    // The names are checked while the workers are still looking at the cache.
                    if (NamesAreSafe(remote))
                    {
                        var cached = m_cachedState!;
                        if (cached.KeepWaiting)
                        {
                            yield return cached;
                        }
                        CompareWithCache(remote, cached);
                    }
                    m_cachedState = null;
                    OnInitializeCompleted();
                    yield break;
                }
                (m_error, m_errorUrl) = ($"{refusal} ({MANIFEST_FILE_NAME} of resource version {latestVersion})", url);
                Log.UpdateManager.Error("Download {0} - {1}", url, m_error);
                MoveToNextCDN();
                continue;
            }
            (m_error, m_errorUrl) = (error, url);
            Log.UpdateManager.Error("Download {0} - {1}", url, m_error);
            MoveToNextCDN();
        }
        // Nothing is compared with the cache any more; what was read of it is not kept.
        m_cachedState = null;
        OnInitializeCompleted();
    }

    // False, with the error set, when a name climbs out of the cache folder: nothing of this manifest is downloaded or kept.
    private bool NamesAreSafe(UpdateManifest remote)
    {
        foreach (var item in remote.Items)
        {
            if (!CacheFileNames.IsSafe(CacheName(item)))
            {
                m_error = $"Unsafe file name in update manifest: {item.fileName}";
                Log.UpdateManager.Error(m_error);
                return false;
            }
        }
        return true;
    }

    // Lists the files of the downloaded manifest that are not in the cache as it describes them.
    private void CompareWithCache(UpdateManifest remote, CachedState cached)
    {
        m_remoteManifest = remote;
        m_localManifest = cached.Manifest;
        m_listedScan = cached.FolderScan;
        var updateList = FilesToDownload(remote, cached);
        var progress = m_updateProgress!;
        progress.numFilesToDownload = updateList.Count;
        long sizeToDownload = 0;
        foreach (var item in updateList)
        {
            sizeToDownload += item.size;
        }
        progress.sizeToDownload = (int)Math.Min(sizeToDownload, int.MaxValue);
        m_updateList = updateList;
    }
}
