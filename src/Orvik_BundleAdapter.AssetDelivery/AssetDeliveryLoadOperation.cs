using Orvik;
using Tidepool.Engine.Device;

namespace Orvik_BundleAdapter;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Copies one file out of its asset pack into a cache folder, then tells the path callback where the copy is.
/// Fetches of files of one pack share one pack request while any of them runs. A copy already in place is
/// reported at once, without touching the pack.
/// </summary>
public abstract class AssetDeliveryLoadOperation : LoadOperation
{
    internal static readonly Dictionary<string, List<string>> assetPackReferenceDic = [];
    internal static readonly Dictionary<string, AssetPackRequest> assetPackRequestDic = [];

    protected bool isFinish;
    protected readonly string m_fileFullName;
    protected readonly string m_cachePath;
    protected readonly Action<string>? m_urlCallback;
    protected readonly string m_assetPackName;
    protected AssetPackRequest? m_request;
    private bool m_joinedPack;

    protected AssetDeliveryLoadOperation(string fileFullName, string cachePath, Action<string>? urlCallback)
    {
        m_fileFullName = fileFullName;
        m_cachePath = cachePath;
        m_urlCallback = urlCallback;
        // A bundle name may hold folders; its pack is named after the file name, as the publisher packs it.
        m_assetPackName = BundleAdapter_AssetDelivery.GetAssetPackNameByFilePath(fileFullName);
        // Entry names come from callers: one that could leave the cache folder is refused before any file is touched.
        if (!AssetPackNames.IsSafeEntryName(fileFullName))
        {
            Fail(string.Format("asset name ({0}) would leave its folder; asset pack:({1})", fileFullName, m_assetPackName));
            return;
        }
        var oldFileExists = FileUtils.IOAdapter.File_Exists(cachePath);
        Log.Asset.Debug("AssetDeliveryLoadOperation. fileName;({0}), assetPackName:({1}), \n    cachePath:({2}), \n    oldFileExit:({3}), urlCallback:({4})",
            fileFullName, m_assetPackName, cachePath, oldFileExists, urlCallback?.Method.ToString() ?? "null");
        if (oldFileExists)
        {
            Report();
            return;
        }
        JoinPack();
    }

    public override bool isDone => HasError || isFinish || (m_request?.IsDone ?? false);

    public override float progress => GetAssetDeliveryProcess();

    public float GetAssetDeliveryProcess()
    {
        if (isFinish)
        {
            return 1f;
        }
        if (m_request == null)
        {
            return 0f;
        }
        return m_request.Status == AssetPackStatus.Completed ? 0.95f : m_request.Progress * 0.95f;
    }

    public override void Update()
    {
    }

    public override void OnFinished()
    {
        if (isFinish || m_request is not { IsDone: true } request)
        {
            LeavePack();
            return;
        }
        var location = request.Locate(m_fileFullName);
        if (location == null)
        {
            Fail(string.Format("didn't find target asset({0}) in asset pack:({1})", m_fileFullName, m_assetPackName));
        }
        else if (CopyToCache(location))
        {
            Report();
        }
        LeavePack();
    }

    public override string GetDebugInfo() => string.Format("[{0}:({1},{2}, {3}]", GetType().Name, m_assetPackName, m_fileFullName, m_cachePath);

    /// <summary>Forgets the shared pack requests, for a fresh start in tests.</summary>
    internal static void ResetForTests()
    {
        assetPackReferenceDic.Clear();
        assetPackRequestDic.Clear();
    }

    private void JoinPack()
    {
        if (!assetPackRequestDic.TryGetValue(m_assetPackName, out var shared))
        {
            shared = EnginePlayer.Current.AssetPacks.Request(m_assetPackName);
            assetPackRequestDic[m_assetPackName] = shared;
        }
        if (!assetPackReferenceDic.TryGetValue(m_assetPackName, out var names))
        {
            names = [];
            assetPackReferenceDic[m_assetPackName] = names;
        }
        names.Add(m_fileFullName);
        m_request = shared;
        m_joinedPack = true;
    }

    private void LeavePack()
    {
        if (!m_joinedPack)
        {
            return;
        }
        m_joinedPack = false;
        if (assetPackReferenceDic.TryGetValue(m_assetPackName, out var names))
        {
            names.Remove(m_fileFullName);
            if (names.Count == 0)
            {
                assetPackReferenceDic.Remove(m_assetPackName);
                assetPackRequestDic.Remove(m_assetPackName);
            }
        }
    }

    // Written beside the target and then moved, so a copy found later is never half-written.
    private bool CopyToCache(AssetLocation location)
    {
        try
        {
            if (location.Size > Array.MaxLength || location.Offset < 0 || location.Size < 0)
            {
                throw new IOException($"an entry of {location.Size} bytes at {location.Offset} cannot be copied");
            }
            var bytes = new byte[location.Size];
            using (var input = FileUtils.IOAdapter.File_OpenRead(location.FilePath))
            {
                input.Seek(location.Offset, SeekOrigin.Begin);
                input.ReadExactly(bytes);
            }
            var folder = Path.GetDirectoryName(m_cachePath);
            if (!string.IsNullOrEmpty(folder) && !FileUtils.IOAdapter.Directory_Exists(folder))
            {
                FileUtils.IOAdapter.Directory_CreateDirectory(folder);
            }
            FileUtils.IOAdapter.File_WriteAtomically(m_cachePath, temporary => FileUtils.IOAdapter.File_WriteAllBytes(temporary, bytes));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Fail(string.Format("failed to copy asset({0}) from asset pack:({1}) to ({2}): {3}", m_fileFullName, m_assetPackName, m_cachePath, error.Message));
            return false;
        }
    }

    private void Fail(string error)
    {
        m_error = error;
        Log.MissingAssets.Error("{0}, Time:({1})", error, EnginePlayer.Current.Time.RealTimeSinceStartup);
    }

    private void Report()
    {
        m_urlCallback?.Invoke(m_cachePath);
        m_request = null;
        isFinish = true;
    }
}
