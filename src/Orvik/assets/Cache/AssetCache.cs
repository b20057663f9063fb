namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// The loaded assets of one bundle and the requests still waiting for assets of it, keyed by asset name.
/// One cache per bundle name, made on first use and kept for the process. Forms without a check-variant flag
/// try the bundle's language variant first, then the name as given. Main thread only.
/// </summary>
public partial class AssetCache
{
    private static readonly Dictionary<string, AssetCache> s_cacheTable = [];
    private static long s_cacheClearTime;

    private readonly Dictionary<string, CachedAsset> m_assetMap = [];
    private readonly Dictionary<string, CacheRequest> m_assetRequestMap = [];

    /// <summary>Time stamp of the last clear of all caches; 0 before the first.</summary>
    public static long GetCacheClearTime() => s_cacheClearTime;

    internal static CachedAsset? Find(string assetBundleName, string assetName) =>
        Find(assetBundleName, assetName, true) ?? Find(assetBundleName, assetName, false);

    internal static CachedAsset? Find(string assetBundleName, string assetName, bool checkVariant) =>
        GetCache(assetBundleName, checkVariant) is { } cache && cache.m_assetMap.TryGetValue(assetName, out var entry) ? entry : null;

    internal static bool HasItem(string assetBundleName, string assetName) =>
        HasItem(assetBundleName, assetName, true) || HasItem(assetBundleName, assetName, false);

    internal static bool HasItem(string assetBundleName, string assetName, bool checkVariant) =>
        Find(assetBundleName, assetName, checkVariant) is not null;

    public static void SetItemPersistent(string assetBundleName, string assetName, bool persistent)
    {
        SetItemPersistent(assetBundleName, assetName, persistent, true);
        SetItemPersistent(assetBundleName, assetName, persistent, false);
    }

    /// <summary>
    /// Stores the entry under its bundle. An asset name already cached keeps its first entry; the new one is
    /// dropped and gives back the bundle retain that its load took, so the bundle still closes with the first.
    /// </summary>
    internal static bool Add(CachedAsset item) => GetOrMakeCache(item.assetBundleName).AddEntry(item);

    internal static bool Add(string assetBundleName, string assetName, bool persistent, object? assetObject) =>
        GetOrMakeCache(assetBundleName).AddLoaded(assetBundleName, assetName, persistent, assetObject);

    /// <summary>The cache of the bundle as named (no variant), if one was made.</summary>
    internal static AssetCache? Existing(string assetBundleName) => s_cacheTable.GetValueOrDefault(assetBundleName);

    /// <summary>The pending or failed request for the asset in this cache, or null.</summary>
    internal CacheRequest? RequestFor(string assetName) => m_assetRequestMap.GetValueOrDefault(assetName);

    /// <summary>Files a loaded asset of this cache's bundle in place of its request, as removing the request and adding the asset would.</summary>
    internal bool Fulfil(string assetBundleName, string assetName, bool persistent, object assetObject)
    {
        m_assetRequestMap.Remove(assetName);
        return AddLoaded(assetBundleName, assetName, persistent, assetObject);
    }

    private bool AddLoaded(string assetBundleName, string assetName, bool persistent, object? assetObject)
    {
        var item = new CachedAsset(assetName, assetBundleName, persistent);
        // Only an entry that is kept maps its object, so the object of a dropped duplicate finds no entry.
        if (!m_assetMap.ContainsKey(assetName))
        {
            var now = TimeUtils.BinaryStamp();
            item.assetObject = assetObject;
            item.createdTimestamp = now;
            item.lastRequestTimestamp = now;
        }
        return AddEntry(item);
    }

    private bool AddEntry(CachedAsset item)
    {
        if (!m_assetMap.TryAdd(item.name, item))
        {
            Log.Asset.Warning("AssetCache: Loaded asset {0} twice.  This probably happened because it was loaded asynchronously and synchronously.", item.name);
            AssetBundleManager.UnloadAssetBundle(item.assetBundleName);
            return false;
        }
        return true;
    }

    /// <summary>A pending or failed request exists under the asset name, with or without variant.</summary>
    public static bool HasRequest(string assetBundleName, string assetName) =>
        GetRequest(assetBundleName, assetName) is not null;

    internal static CacheRequest? GetRequest(string assetBundleName, string assetName) =>
        GetRequest(assetBundleName, assetName, true) ?? GetRequest(assetBundleName, assetName, false);

    internal static CacheRequest? GetRequest(string assetBundleName, string assetName, bool checkVariant) =>
        GetCache(assetBundleName, checkVariant) is { } cache && cache.m_assetRequestMap.TryGetValue(assetName, out var request) ? request : null;

    internal static void AddRequest(string assetBundleName, string assetName, CacheRequest request, bool checkVariant) =>
        GetOrMakeCache(VariantName(assetBundleName, checkVariant)).m_assetRequestMap[assetName] = request;

    public static bool RemoveRequest(string assetBundleName, string assetName) =>
        RemoveRequest(assetBundleName, assetName, true) || RemoveRequest(assetBundleName, assetName, false);

    public static bool RemoveRequest(string assetBundleName, string assetName, bool checkVariant) =>
        GetCache(assetBundleName, checkVariant)?.m_assetRequestMap.Remove(assetName) == true;

    private static void SetItemPersistent(string assetBundleName, string assetName, bool persistent, bool checkVariant)
    {
        if (Find(assetBundleName, assetName, checkVariant) is { } entry)
        {
            entry.persistent = persistent;
        }
    }

    private static string VariantName(string assetBundleName, bool checkVariant) =>
        checkVariant ? AssetBundleManager.RemapVariantName(assetBundleName) : assetBundleName;

    private static AssetCache? GetCache(string assetBundleName, bool checkVariant) =>
        s_cacheTable.GetValueOrDefault(VariantName(assetBundleName, checkVariant));

    private static AssetCache GetOrMakeCache(string assetBundleName)
    {
        if (!s_cacheTable.TryGetValue(assetBundleName, out var cache))
        {
            cache = new AssetCache();
            s_cacheTable.Add(assetBundleName, cache);
        }
        return cache;
    }

    /// <summary>Forgets every cache and the clear time, without unloading anything.</summary>
    internal static void ResetForTests()
    {
        s_cacheTable.Clear();
        s_cacheClearTime = 0;
        CachedAsset.ResetForTests();
        InstanceCache.ResetForTests();
    }
}
