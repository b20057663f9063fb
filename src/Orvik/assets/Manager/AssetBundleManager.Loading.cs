using Orvik_BundleAdapter;
using Tidepool.Engine.Assets;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

// Opening, tracking and closing bundles, and the per-frame step.
public static partial class AssetBundleManager
{
    /// <summary>Opens the bundle and its dependencies, or retains the open one; the callback gets the open bundle.</summary>
    internal static void LoadAssetBundleAsync(string assetBundleName, Action<Bundle>? callback = null)
    {
        if (LoadAssetBundleInternalAsync(assetBundleName, callback))
        {
            LoadDependenciesAsync(assetBundleName);
        }
    }

    private static bool LoadAssetBundleInternalAsync(string assetBundleName, Action<Bundle>? callback)
    {
        if (m_assetBundleCache.TryGetValue(assetBundleName, out var open))
        {
            open.Retain();
            open.AddFinishCallback(callback);
            return false;
        }
        if (m_loadingBundles.TryGetValue(assetBundleName, out var loading))
        {
            loading.assetBundleData.Retain();
            loading.assetBundleData.AddFinishCallback(callback);
            return false;
        }
        m_tempTotalStartBundleName.Add(assetBundleName);
        var path = FileUtils.GetAssetPath(PlatformName + "/" + assetBundleName);
        var request = BundleAdapterUtils.CreateAssetBundleRequest(assetBundleName, path);
        var operation = new AssetBundleCreateOperation(assetBundleName, request);
        AddOperation(operation);
        m_loadingBundles[assetBundleName] = operation;
        m_loadingErrors.Remove(assetBundleName);
        BundleStateChanged();
        operation.assetBundleData.AddFinishCallback(callback);
        return true;
    }

    private static void LoadDependenciesAsync(string assetBundleName)
    {
        if (m_assetBundleManifest == null)
        {
            if (!m_isInitialize)
            {
                EnginePlayer.Current.Log.Error(InitializeFirstMessage);
            }
            return;
        }
        var all = m_assetBundleManifest.AllDependencies(assetBundleName);
        if (all.Count == 0)
        {
            return;
        }
        var handled = new List<string>();
        foreach (var dependency in all)
        {
            var remapped = RemapVariantName(dependency);
            if (!handled.Contains(remapped))
            {
                handled.Add(remapped);
                LoadAssetBundleInternalAsync(remapped, null);
            }
            if (remapped != dependency && !handled.Contains(dependency))
            {
                handled.Add(dependency);
                LoadAssetBundleInternalAsync(dependency, null);
            }
        }
        m_dependencies[assetBundleName] = [.. handled];
        BundleStateChanged();
    }

    /// <summary>The record, only when the bundle and all its dependencies are open; else null with the load error, if any.</summary>
    internal static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName, out string error)
    {
        // The operations waiting on one bundle sit side by side in the pending list: a step asks the same in a row.
        var last = s_lastLookup;
        if (last.State == s_bundleState && string.Equals(last.Name, assetBundleName, StringComparison.Ordinal))
        {
            error = last.Error!;
            return last.Record;
        }
        var record = LookUpLoadedAssetBundle(assetBundleName, out error);
        s_lastLookup = (assetBundleName, s_bundleState, record, error);
        return record;
    }

    // Every change to the open bundles, their errors or their dependencies makes the last answer stale.
    private static void BundleStateChanged() => s_bundleState++;

    private static LoadedAssetBundle? LookUpLoadedAssetBundle(string assetBundleName, out string error)
    {
        if (m_loadingErrors.TryGetValue(assetBundleName, out var own))
        {
            error = own;
            return null;
        }
        error = "";
        if (!m_assetBundleCache.TryGetValue(assetBundleName, out var record))
        {
            return null;
        }
        if (m_dependencies.TryGetValue(assetBundleName, out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                if (m_loadingErrors.TryGetValue(dependency, out var failed))
                {
                    error = failed;
                    return null;
                }
                if (!m_assetBundleCache.ContainsKey(dependency))
                {
                    return null;
                }
            }
        }
        return record;
    }

    /// <summary>Releases the bundle once, and its recorded dependencies once.</summary>
    public static void UnloadAssetBundle(string assetBundleName)
    {
        UnloadAssetBundleInternal(assetBundleName);
        if (m_dependencies.Remove(assetBundleName, out var dependencies))
        {
            BundleStateChanged();
            foreach (var dependency in dependencies)
            {
                UnloadAssetBundleInternal(dependency);
            }
        }
    }

    private static void UnloadAssetBundleInternal(string assetBundleName)
    {
        if (m_assetBundleCache.TryGetValue(assetBundleName, out var record) && record.Release())
        {
            m_assetBundleCache.Remove(assetBundleName);
            BundleStateChanged();
            Log.Asset.Info("{0} has been unloaded successfully", assetBundleName);
        }
    }

    /// <summary>Drives every pending operation; called once per frame.</summary>
    /// <remarks>
    /// Operations that finish in a step leave the list together when it ends rather than one at a time, which would
    /// move the rest of the list each time: until then their places are one run at [<see cref="s_finishedFrom"/>,
    /// <see cref="s_finishedTo"/>), after the operations kept and before the one looked at, holding finished operations
    /// or second copies of kept ones. Reading the list through <see cref="loadingOperations"/> drops the run first, so
    /// callbacks see the list as if each had left at once.
    /// </remarks>
    public static void Update()
    {
        // A step run from a callback of another: the outer one goes on at its index, as it would over a list it shares.
        DropFinished();
        var outer = s_finishedTo;
        s_finishedFrom = s_finishedTo = 0;
        try
        {
            var list = m_loadingOperations;
            while (s_finishedTo < list.Count)
            {
                var operation = list[s_finishedTo];
                if (operation.isDone)
                {
                    operation.OnFinished();
                    Finished(list, operation);
                    ProcessFinishedOperation(operation);
                    continue;
                }
                operation.Update();
                Kept(list, operation);
            }
        }
        finally
        {
            DropFinished();
            s_finishedFrom = s_finishedTo = outer;
        }
    }

    // The finished operation joins the run. When its callbacks changed the list (through the public list, which dropped
    // the run), it is found where it went, and the step goes on at the lower of the two places.
    private static void Finished(List<LoadOperation> list, LoadOperation operation)
    {
        if (s_finishedTo < list.Count && ReferenceEquals(list[s_finishedTo], operation))
        {
            s_finishedTo++;
            return;
        }
        var at = list.IndexOf(operation);
        if (at >= 0)
        {
            list.RemoveAt(at);
            s_finishedFrom = s_finishedTo = Math.Min(s_finishedTo, at);
        }
    }

    // The waiting operation moves in front of the run, whose places behind it hold only what is dropped at the end.
    private static void Kept(List<LoadOperation> list, LoadOperation operation)
    {
        if (s_finishedTo > s_finishedFrom && ReferenceEquals(list[s_finishedTo], operation))
        {
            list[s_finishedFrom] = operation;
        }
        else
        {
            // No run (perhaps dropped by a callback): the next index, as always.
            s_finishedFrom = s_finishedTo;
        }
        s_finishedFrom++;
        s_finishedTo++;
    }

    private static void DropFinished()
    {
        if (s_finishedTo > s_finishedFrom)
        {
            m_loadingOperations.RemoveRange(s_finishedFrom, s_finishedTo - s_finishedFrom);
            s_finishedTo = s_finishedFrom;
        }
    }

    /// <summary>Appends to the pending list without dropping a step's finished run first, since appending keeps it in place.</summary>
    internal static void AddOperation(LoadOperation operation) => m_loadingOperations.Add(operation);

    private static void ProcessFinishedOperation(LoadOperation operation)
    {
        if (operation is not AssetBundleLoadOperation bundleOperation)
        {
            return;
        }
        var name = bundleOperation.assetBundleName;
        if (!m_loadingBundles.TryGetValue(name, out var current) || !ReferenceEquals(current, bundleOperation))
        {
            // Forgotten by a cleanup meanwhile.
            return;
        }
        if (string.IsNullOrEmpty(bundleOperation.error))
        {
            m_tempNewCacheBundleNames.Add(name);
            m_assetBundleCache[name] = bundleOperation.assetBundleData;
        }
        else
        {
            m_loadingErrors[name] = $"Failed downloading bundle {name}: {bundleOperation.error}";
        }
        m_loadingBundles.Remove(name);
        BundleStateChanged();
        if (!string.IsNullOrEmpty(bundleOperation.error) && name == m_initBundleName && !m_hasloadedInitBundle)
        {
            FailInitBundle(m_loadingErrors[name]);
        }
    }

    /// <summary>Closes every open bundle, destroying what was loaded from them, and forgets all loads.</summary>
    public static void Cleanup()
    {
        foreach (var record in m_assetBundleCache.Values.ToArray())
        {
            record.Unload(true);
        }
        m_assetBundleCache.Clear();
        m_tempNewCacheBundleNames.Clear();
        m_loadingOperations.Clear();
        s_finishedFrom = s_finishedTo = 0;
        m_loadingBundles.Clear();
        m_loadingErrors.Clear();
        m_dependencies.Clear();
        s_bundleState = 0;
        s_lastLookup = default;
        AssetLoader.EndProgress();
    }
}
