#pragma warning disable IDE1006 // updateIsRequired and assetsVersion keep the framework's established lower-case names.

using Tidepool.Engine;
using Tidepool.Engine.Web;

namespace Orvik;

/// <summary>
/// Keeps the resource files current: fetches the update manifest of the announced resource version,
/// compares it with the manifest of the last completed update and downloads every changed file into the
/// cache folder of this client version, checking each against its MD5 and failing over between servers.
/// The cached manifest is replaced only once every file has arrived.
/// </summary>
public partial class UpdateManager : Component
{
    private const string MANIFEST_FILE_NAME = "update.txt";

    private static UpdateManager? s_instance;

    /// <summary>Content-server base URLs.</summary>
    public string[]? m_remoteUri;

    /// <summary>Passes over the server list per file; values below 2 count as 1.</summary>
    public int m_tryCount = 1;

    /// <summary>Client version; names the cache folder and a URL level.</summary>
    public string m_clientVersion = "";

    /// <summary>The last error; none or empty means no error.</summary>
    public string? m_error;

    private int m_remoteUriIndex;
    private string? m_errorUrl;
    private int m_assetsVersion;
    private bool m_updateIsRequired;
    private Action<string>? m_initCallback;
    private Action<string>? m_downloadCallback;
    private UpdateProgress? m_updateProgress;
    private int m_sizeFilesDownloaded;
    private int m_currentFileSize;
    private WebRequest? m_currentDownload;
    private bool m_skipDownloading;
    private List<UpdateItem>? m_updateList;
    private UpdateManifest? m_remoteManifest;
    // The cached manifest as an update read it, kept from the comparison until the update ends so that taking files
    // out of it does not read the file again.
    private UpdateManifest? m_localManifest;
    // The cached manifest and the lengths of its files, read while the announced manifest downloads.
    private CachedState? m_cachedState;
    private OrderedDictionary<string, string>? m_remapPathDic;
    private bool m_remapLoaded;

    /// <summary>The remote manifest's required flag: the player may not go on before the update is done.</summary>
    public bool updateIsRequired => m_updateIsRequired;

    /// <summary>Resource version of the cache.</summary>
    public int assetsVersion => m_assetsVersion;

    public static UpdateManager? Get() => s_instance;

    public string? GetError() => m_error;

    /// <summary>The last error with the address it came from, where it came from a transfer; null without an error.</summary>
    public string? FailureReason => string.IsNullOrEmpty(m_error) ? null : m_errorUrl is null ? m_error : $"{m_errorUrl}: {m_error}";

    public void SetClientVersion(string version) => m_clientVersion = version;

    /// <summary>The cache folder of this client version.</summary>
    public string CachedFileFolder()
    {
        return PlatformSettings.OS switch
        {
            OSCategory.Android or OSCategory.iOS or OSCategory.WebGL => $"{FileUtils.PersistentDataPath}/Updates/{m_clientVersion}",
            _ => $"Updates/{m_clientVersion}",
        };
    }

    /// <summary>Where the cached copy of a resource file lies.</summary>
    public string CachedFilePath(string fileName) => $"{CachedFileFolder()}/{fileName}";

    /// <summary>Progress of the current update, refreshed on every call; none before the first initialisation.</summary>
    public UpdateProgress? GetProgress()
    {
        var progress = m_updateProgress;
        if (progress is null)
        {
            return null;
        }
        long downloaded = m_sizeFilesDownloaded;
        if (m_currentDownload is { } transfer)
        {
            downloaded += (long)(transfer.DownloadProgress * m_currentFileSize);
        }
        progress.sizeDownloaded = (int)Math.Max(progress.sizeDownloaded, Math.Min(downloaded, int.MaxValue));
        progress.progressPercentage = progress.sizeToDownload switch
        {
            > 0 => (float)progress.sizeDownloaded / progress.sizeToDownload,
            0 => 100f,
            _ => 0f,
        };
        return progress;
    }

    /// <summary>The bundle that holds <paramref name="assetName"/> after the last completed update, or <paramref name="bundleName"/>.</summary>
    public string RemapBundleName(string bundleName, string assetName)
    {
        if (!m_remapLoaded)
        {
            var path = CachedFilePath(MANIFEST_FILE_NAME);
            if (!FileExists(path))
            {
                return bundleName;
            }
            m_remapLoaded = true;
            m_remapPathDic = UpdateManifest.ReadRemapTable(path);
        }
        if (m_remapPathDic is null || m_remapPathDic.Count == 0)
        {
            return bundleName;
        }
        return m_remapPathDic.TryGetValue(bundleName + "+" + assetName, out var remapped) ? remapped : bundleName;
    }

    /// <summary>Lets the player go on while files are still downloading, unless the update is required.</summary>
    public bool StopWaitingForUpdate()
    {
        if (m_updateIsRequired)
        {
            Log.UpdateManager.Warning("Cannot stop waiting for update, update is required!");
            return false;
        }
        m_skipDownloading = true;
        // The running transfer finishes; those sent early for the files after it are called off.
        DropEarlyTransfers();
        OnDownloadCompleted();
        return true;
    }

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        AbandonTransfer();
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void InitValues()
    {
        m_updateProgress = new UpdateProgress();
        m_error = null;
        m_errorUrl = null;
        m_updateList = null;
        m_localManifest = null;
        m_cachedState = null;
        m_listedScan = null;
        m_skipDownloading = false;
        m_remoteUriIndex = 0;
    }

    private int GetTryCount() => (m_remoteUri?.Length ?? 0) * (m_tryCount >= 2 ? m_tryCount : 1);

    private void MoveToNextCDN()
    {
        var count = m_remoteUri?.Length ?? 0;
        m_remoteUriIndex = count == 0 ? 0 : (m_remoteUriIndex + 1) % count;
    }

    /// <summary>"{base}/{platform}/{client version}/{name with _tag before its last '.'}?t={stamp}".</summary>
    private string DownloadURI(string fileName, string md5)
    {
        var dot = fileName.LastIndexOf('.');
        var tagged = dot < 0 ? $"{fileName}_{md5}" : $"{fileName[..dot]}_{md5}{fileName[dot..]}";
        // The list may be replaced while a download runs; the index then wraps into the new one.
        var uris = m_remoteUri ?? [];
        var baseUri = uris.Length == 0 ? "" : uris[m_remoteUriIndex % uris.Length].TrimEnd('/');
        return $"{baseUri}/{FileUtils.PlatformName}/{m_clientVersion}/{tagged}?t={TimeUtils.BinaryStamp()}";
    }

    private void OnInitializeCompleted() => Notify(m_initCallback);

    private void OnDownloadCompleted() => Notify(m_downloadCallback);

    private void Notify(Action<string>? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback(m_error ?? "");
        }
        catch (Exception error)
        {
            Log.UpdateManager.Exception(error);
        }
    }

    private void AbandonTransfer()
    {
        m_currentDownload?.Abort();
        m_currentDownload = null;
        DropEarlyTransfers();
    }

    private static bool FileExists(string path)
    {
        try
        {
            return FileUtils.IOAdapter.File_Exists(path);
        }
        catch (Exception error)
        {
            Log.UpdateManager.Error("File check {0} failed: {1}", path, error.Message);
            return false;
        }
    }
}
