/*
 * Starts asynchronous loads of assets, sub-asset lists and levels and hands results to callbacks,
 * some of them before the starting call returns. A load first waits for the bundle manager through
 * QueueUntilReady, then resolves the bundle name, and goes to the development loader if one is
 * active; otherwise it opens the bundle and adds an operation that AssetBundleManager.Update
 * drives. Single assets go through AssetCache, so requests for the same asset share one load.
 * Asset and sub-asset loads that find nothing in a variant are repeated with the plain name.
 */
using Tidepool.Engine.Assets;

namespace Orvik;

// Loads of assets, sub-assets and scenes; requests made before the bundle manager is ready wait for it.
public partial class AssetLoader
{
    public static void LoadAssetAsync<T>(string assetBundleName, string assetName, ObjectCallback<T>? callback = null, object? callbackData = null, bool persistent = false)
        where T : class
    {
        // Checked before the queueing: its two closures would cost every load of a large set.
        if (!AssetBundleManager.HasLoadedInitBundle && QueueUntilReady(
            () => LoadAssetAsync(assetBundleName, assetName, callback, callbackData, persistent),
            () => new AssetAnswer<T>(assetBundleName, assetName, callback, persistent).Answer(assetName, null, callbackData)))
        {
            return;
        }
        var answer = new AssetAnswer<T>(assetBundleName, assetName, callback, persistent);
        // The field itself is passed by ref because the callback can run before this call returns,
        // as on a cache hit, and must already see whether a variant was used.
        LoadAssetInternalAsync<T>(assetBundleName, assetName, answer.RetryOrAnswer, callbackData, persistent, true, ref answer.HasVariant);
    }

    /// <summary>
    /// The answer to one typed load: the cache sees only this, so the caller's own target is checked here; a load of
    /// the language variant that found nothing is repeated with the bundle as named before the caller hears of it.
    /// </summary>
    private sealed class AssetAnswer<T>(string assetBundleName, string assetName, ObjectCallback<T>? callback, bool persistent)
        where T : class
    {
        public bool HasVariant;

        public void RetryOrAnswer(string name, object? obj, object? data)
        {
            // Only a null object triggers the repeat; an object that is not a T goes to Answer and
            // reaches the caller as null. The second load is given Answer, not this method, so it
            // cannot repeat again.
            if (obj == null && HasVariant)
            {
                var unused = false;
                LoadAssetInternalAsync<T>(assetBundleName, assetName, Answer, data, persistent, false, ref unused);
                return;
            }
            Answer(name, obj, data);
        }

        public void Answer(string name, object? obj, object? data)
        {
            if (callback is not null && CacheRequest.IsValid(callback))
            {
                callback(name, obj as T, data);
            }
        }
    }

    [Obsolete(AssetBundleManager.AssetBundleUseAsyncMessage, true)]
    public static object? LoadAsset(string assetBundleName, string assetName, bool persistent = false) => null;

    /// <summary>
    /// Looks in the cache of loaded assets, then among the registered requests, and only then
    /// starts a new load. A cached asset or a failed request is answered inside the call; a pending
    /// one gains another requester.
    /// </summary>
    private static void LoadAssetInternalAsync<T>(string assetBundleName, string assetName, ObjectCallback? callback, object? callbackData, bool persistent, bool checkVariant, ref bool hasVariant)
        where T : class
    {
        // hasVariant has not been set yet, so this null reaches the caller without a second load.
        if (string.IsNullOrEmpty(assetBundleName) || string.IsNullOrEmpty(assetName))
        {
            callback?.Invoke(assetName, null, callbackData);
            return;
        }
        // The resolved name is the key for the cache and the requests below, so a variant and its
        // plain bundle are tracked apart.
        var bundle = AssetBundleManager.CheckRemapOrCheckFile(assetBundleName, assetName, checkVariant, ref hasVariant);
        if (AssetCache.Find(bundle, assetName, false) is { } cached)
        {
            cached.lastRequestTimestamp = TimeUtils.BinaryStamp();
            callback?.Invoke(assetName, cached.assetObject, callbackData);
            return;
        }
        if (AssetCache.GetRequest(bundle, assetName, false) is not { } pending)
        {
            var request = new CacheRequest(persistent);
            if (callback != null)
            {
                request.AddRequester(callback, callbackData);
            }
            // Registered before the load starts, so that later calls for the same asset join it
            // and the load finds the request with its requester in place.
            AssetCache.AddRequest(bundle, assetName, request, false);
            if (ActiveLoader is { } loader)
            {
                loader.LoadAsync<T>(bundle, assetName);
                return;
            }
            // Reached only for a new request, so callers that join one do not retain the bundle
            // again. The bundle's operations enter the pending list ahead of the asset's, so a
            // step of Update looks at them first.
            AssetBundleManager.LoadAssetBundleAsync(bundle);
            AssetBundleManager.AddOperation(new AssetLoadFromBundleOperation<T>(bundle, assetName));
            return;
        }
        pending.lastRequestTimestamp = TimeUtils.BinaryStamp();
        if (callback == null)
        {
            return;
        }
        if (pending.DidFail())
        {
            callback(assetName, null, callbackData);
            return;
        }
        pending.AddRequester(callback, callbackData);
    }

    public static void LoadAllSubAssetsAsync<T>(string assetBundleName, string mainAssetName, ObjectListCallback<T>? callback = null, object? callbackData = null)
    {
        if (QueueUntilReady(
            () => LoadAllSubAssetsAsync(assetBundleName, mainAssetName, callback, callbackData),
            () => InvokeFinishLoadAllSubAssetsAsync(assetBundleName, mainAssetName, [], callback, callbackData)))
        {
            return;
        }
        // A captured local: retry reads what the call below writes through ref, even when the
        // answer comes before that call returns.
        var hasVariant = false;
        ObjectListCallback<T> retry = (name, objs, data) =>
        {
            // An empty list counts as nothing found. The repeat ends in
            // InvokeFinishLoadAllSubAssetsAsync, not in retry, so there is at most one, and the
            // error for an empty result is logged only after it.
            if ((objs == null || objs.Count == 0) && hasVariant)
            {
                var unused = false;
                LoadAllSubAssetsInternalAsync<T>(
                    assetBundleName, mainAssetName, (n, o, d) => InvokeFinishLoadAllSubAssetsAsync(assetBundleName, n, o, callback, d), data, false, ref unused);
                return;
            }
            InvokeFinishLoadAllSubAssetsAsync(assetBundleName, name, objs ?? [], callback, data);
        };
        LoadAllSubAssetsInternalAsync(assetBundleName, mainAssetName, retry, callbackData, true, ref hasVariant);
    }

    private static void LoadAllSubAssetsInternalAsync<T>(string assetBundleName, string mainAssetName, ObjectListCallback<T> callback, object? callbackData, bool checkVariant, ref bool hasVariant)
    {
        var bundleName = AssetBundleManager.CheckRemapOrCheckFile(assetBundleName, mainAssetName, checkVariant, ref hasVariant);
        if (ActiveLoader is { } loader)
        {
            loader.LoadAllSubAssetsAsync(bundleName, mainAssetName, callback, callbackData);
            return;
        }
        // A bundle that fails to open still gets an answer, with nothing in it.
        var wait = new SubAssetBundleWait(bundleName, () => callback(mainAssetName, [], callbackData));
        AssetBundleManager.LoadAssetBundleAsync(bundleName, bundle =>
        {
            // Marked first, so the wait finishes quietly in a later step instead of calling back
            // again with an empty list.
            wait.Answered();
            callback(mainAssetName, LoadWithSubAssets<T>(bundle, mainAssetName), callbackData);
        });
        // If the bundle's callback already ran inside the call above, nothing is left to wait for.
        if (!wait.isDone)
        {
            AssetBundleManager.AddOperation(wait);
        }
    }

    private static List<T> LoadWithSubAssets<T>(Bundle bundle, string mainAssetName)
    {
        // OfType drops objects that are not T. A BundleException becomes an empty list, which
        // still allows the repeat with the plain bundle.
        try
        {
            return [.. bundle.LoadWithSubAssets(mainAssetName).OfType<T>()];
        }
        catch (BundleException e)
        {
            Log.Asset.Warning("LoadAllSubAssetsAsync:({0}.{1}) {2}", bundle.Name, mainAssetName, e.Message);
            return [];
        }
    }

    private static void InvokeFinishLoadAllSubAssetsAsync<T>(string assetBundleName, string mainAssetName, List<T> objs, ObjectListCallback<T>? callback, object? callbackData)
    {
        if (objs.Count == 0)
        {
            Log.Asset.Error("LoadAllSubAssetsAsync. finish :({0}.{1}). didn't find any target ({2}) assets", assetBundleName, mainAssetName, typeof(T).Name);
        }
        if (callback is not null && CacheRequest.IsValid(callback))
        {
            callback(mainAssetName, objs, callbackData);
        }
    }

    /// <summary>Loads the level from its bundle; <paramref name="finished"/>, when given, gets null once it is in, else the error.</summary>
    public static void LoadLevel(string assetBundleName, string levelName, bool isAdditive, Action<string?>? finished = null)
    {
        if (QueueUntilReady(
            () => LoadLevel(assetBundleName, levelName, isAdditive, finished),
            () =>
            {
                Log.Asset.Error("LoadLevel:({0}.{1}) the bundle manager failed to start", assetBundleName, levelName);
                finished?.Invoke($"the bundle manager failed to start: {AssetBundleManager.InitBundleError}");
            }))
        {
            return;
        }
        // No variant flag is kept here, so a level, unlike an asset, is not tried again under the
        // plain name.
        var bundle = AssetBundleManager.CheckRemapOrCheckFile(assetBundleName, levelName);
        if (ActiveLoader is { } loader)
        {
            loader.LoadLevel(bundle, levelName, isAdditive);
            return;
        }
        AssetBundleManager.LoadAssetBundleAsync(bundle);
        AssetBundleManager.AddOperation(new LevelLoadOperation(bundle, levelName, isAdditive, finished));
    }

    // Not ready: the request runs once the manager is ready, or is answered with nothing when it failed to start.
    private static bool QueueUntilReady(Action whenReady, Action whenFailed)
    {
        // False tells the caller to go on itself. After true it must return, because whenReady
        // runs the whole request again or whenFailed answers it.
        if (AssetBundleManager.HasLoadedInitBundle)
        {
            return false;
        }
        AssetBundleManager.WaitForInitBundle(error =>
        {
            if (error == null)
            {
                whenReady();
            }
            else
            {
                whenFailed();
            }
        });
        return true;
    }
}
