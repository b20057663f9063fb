/*
 * Removes loaded assets and load requests from the static table of per-bundle caches. The public
 * methods pick the caches, the private Clear and ClearItemsBetween pick names inside one cache,
 * and the private ClearItem does the removal; ForceClearAllCaches empties the maps itself.
 * Unloading an entry gives back its bundle retain, so it must happen once per entry. Emptied
 * caches stay in the table.
 */
namespace Orvik;

// Clearing entries and requests: one name, one bundle, everything, or by last-request time.
public partial class AssetCache
{
    public static void ForceClearAllCaches()
    {
        foreach (var cache in s_cacheTable.Values)
        {
            // Both maps are copied and emptied before the first unload, so code reached from the
            // unloading finds neither the old assets nor the old requests in this cache. The
            // persistent flag is not consulted.
            var entries = cache.m_assetMap.Values.ToList();
            var requests = cache.m_assetRequestMap.Values.ToList();
            cache.m_assetMap.Clear();
            cache.m_assetRequestMap.Clear();
            foreach (var entry in entries)
            {
                entry.UnloadAssetObject();
            }
            foreach (var request in requests)
            {
                request.Cancel();
            }
        }
        s_cacheClearTime = TimeUtils.BinaryStamp();
    }

    public static void ClearAllCaches(bool clearPersistent)
    {
        foreach (var cache in s_cacheTable.Values.ToList())
        {
            cache.Clear(clearPersistent);
        }
        s_cacheClearTime = TimeUtils.BinaryStamp();
    }

    public static void ClearCache(string assetBundleName, bool clearPersistent)
    {
        foreach (var cache in BothCaches(assetBundleName))
        {
            cache.Clear(clearPersistent);
        }
    }

    /// <summary>
    /// The end is the present stamp, so a since in the future makes an empty range and clears
    /// nothing.
    /// </summary>
    public static void ClearAllCachesSince(long since, bool clearPersistent) =>
        ClearAllCachesBetween(since, TimeUtils.BinaryStamp(), clearPersistent);

    /// <summary>Clears what was last requested in [start, end], both ends included; the clear time stays.</summary>
    public static void ClearAllCachesBetween(long start, long end, bool clearPersistent)
    {
        foreach (var cache in s_cacheTable.Values.ToList())
        {
            cache.ClearItemsBetween(start, end, clearPersistent);
        }
    }

    public static void ClearItems(string assetBundleName, IEnumerable<string>? assetNames)
    {
        if (assetNames is null)
        {
            return;
        }
        foreach (var assetName in assetNames.ToList())
        {
            ClearItem(assetBundleName, assetName);
        }
    }

    /// <summary>Clears the name under the variant bundle and under the bundle as named; true when anything was there.</summary>
    public static bool ClearItem(string assetBundleName, string assetName)
    {
        var variant = VariantName(assetBundleName, true);
        // The name is already remapped, so checkVariant is false; true would remap it a second
        // time.
        var cleared = ClearItem(variant, assetName, false);
        // The same bundle twice would only log a miss for what was just cleared.
        if (variant != assetBundleName)
        {
            // This call runs even when the variant was cleared; a short-circuiting || would skip
            // it.
            cleared |= ClearItem(assetBundleName, assetName, false);
        }
        return cleared;
    }

    internal static bool ClearItem(string assetBundleName, string assetName, bool checkVariant)
    {
        var name = VariantName(assetBundleName, checkVariant);
        // An unknown bundle gets an empty cache here, so the miss is logged and reported as for an
        // unknown asset.
        return GetOrMakeCache(name).ClearItem(assetName);
    }

    /// <summary>Forgets every failed request without calling anybody, so the next request loads anew.</summary>
    public static void ClearAllCachesFailedRequests()
    {
        foreach (var cache in s_cacheTable.Values)
        {
            // Cancelled requests count as failed and go too; pending ones stay. The names are
            // collected before the map is changed.
            foreach (var name in cache.m_assetRequestMap.Where(pair => pair.Value.DidFail()).Select(pair => pair.Key).ToList())
            {
                cache.m_assetRequestMap.Remove(name);
            }
        }
    }

    /// <summary>
    /// Yields existing caches and makes none. When the variant name equals the plain one, the cache
    /// comes once.
    /// </summary>
    private static IEnumerable<AssetCache> BothCaches(string assetBundleName)
    {
        var variant = VariantName(assetBundleName, true);
        if (s_cacheTable.GetValueOrDefault(variant) is { } first)
        {
            yield return first;
        }
        if (variant != assetBundleName && s_cacheTable.GetValueOrDefault(assetBundleName) is { } second)
        {
            yield return second;
        }
    }

    private bool ClearItem(string assetName)
    {
        var found = false;
        // Taken out of the map first, so a nested clear of the same name cannot unload the entry
        // and give back its bundle retain twice.
        if (m_assetMap.Remove(assetName, out var entry))
        {
            entry.UnloadAssetObject();
            found = true;
        }
        if (m_assetRequestMap.Remove(assetName, out var request))
        {
            request.Cancel();
            found = true;
        }
        if (!found)
        {
            Log.Asset.Info("AssetCache.ClearItem() - there is no asset and no request for key {0} in {1}", assetName, GetType().FullName);
        }
        return found;
    }

    private void Clear(bool clearPersistent)
    {
        foreach (var name in m_assetMap.Where(pair => clearPersistent || !pair.Value.persistent).Select(pair => pair.Key).ToList())
        {
            ClearItem(name);
        }
        // Queried only after the first pass: ClearItem already took the request of each name it
        // cleared, and a second call would log a miss.
        foreach (var name in m_assetRequestMap.Where(pair => clearPersistent || !pair.Value.persistent).Select(pair => pair.Key).ToList())
        {
            ClearItem(name);
        }
    }

    private void ClearItemsBetween(long start, long end, bool clearPersistent)
    {
        if (end < start)
        {
            return;
        }
        // A set, because a name may be in both maps and ClearItem handles both at once. One
        // matching side is enough: with the range 100 to 200, an asset stamped 150 takes along a
        // request stamped 250.
        var names = new HashSet<string>();
        var inRange = (long stamp) => stamp >= start && stamp <= end;
        names.UnionWith(m_assetMap.Where(p => (clearPersistent || !p.Value.persistent) && inRange(p.Value.lastRequestTimestamp)).Select(p => p.Key));
        names.UnionWith(m_assetRequestMap.Where(p => (clearPersistent || !p.Value.persistent) && inRange(p.Value.lastRequestTimestamp)).Select(p => p.Key));
        foreach (var name in names)
        {
            ClearItem(name);
        }
    }
}
