/*
 * Carries an asset handle from path to release: Load splits the path and asks the loader, whose
 * callback runs SetObject and then CreatePool, and Destroy takes the reference back. The count
 * map, the pool and the culling settings are static, so handles share them. Load needs a current
 * emitter, since the pool choice and preload amount come from it. Culling settings are read when a
 * template pool is created, so CullDespawn has to run before that.
 */
using System.Runtime.CompilerServices;
using Tidepool.Engine;
using Tidepool.Engine.Pool;
using Tidepool.Engine.Scenes;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// An asset in a bundle that animation events use, stored as "bundle,asset". It loads through the asset loader,
/// counts references to each loaded asset across all handles, and spawns instances of an object template by plain
/// copying or through the shared pool "KinemoEvent".
/// </summary>
public sealed partial class ABObject
{
    public const string POOL_NAME = "KinemoEvent";

    public static SpawnPool? spawnPool;
    public static bool persistent;
    public static bool cullDespawned;
    public static int cullDelay = 60;
    public static int cullAbove = 50;
    public static int cullMaxPerPass = 5;
    /// <summary>
    /// Keyed by the identity hash of the loaded object, not by its path; an entry goes away when
    /// its count reaches zero.
    /// </summary>
    public static Dictionary<int, int> s_referenceMap = [];

    public string assetPath = "";

    private object? m_object;
    /// <summary>
    /// Set when a request goes out and cleared only in Destroy, so repeated Load calls on one
    /// handle send one request.
    /// </summary>
    private bool m_loading;
    /// <summary>
    /// The same object as m_object when it is a prefab or scene object, else null, which keeps
    /// other assets out of pooling and spawning.
    /// </summary>
    private object? m_sceneObject;
    private bool m_usePool;
    private int m_preloadAmount;

    public ABObject()
    {
    }

    public ABObject(object? obj)
    {
        if (obj is not null)
        {
            SetObject(obj);
        }
    }

    public ABObject(ABObject? source)
    {
        if (source is not null)
        {
            assetPath = source.assetPath;
            m_object = source.m_object;
            m_loading = source.m_loading;
        }
    }

    public static implicit operator SceneObject?(ABObject? handle) => handle?.m_object as SceneObject;

    public static void SetPersistent(bool value) => persistent = value;

    public static void CullDespawn(int delay, int above, int maxPerPass)
    {
        cullDespawned = true;
        cullDelay = delay;
        cullAbove = above;
        cullMaxPerPass = maxPerPass;
    }

    public object? GetObject() => m_object;

    public void SetObject(object? obj)
    {
        m_object = obj;
        m_sceneObject = obj is PrefabDocument or SceneObject ? obj : null;
        if (obj is not null)
        {
            var hash = RuntimeHelpers.GetHashCode(obj);
            // Two handles given the same asset leave a count of 2, and each handle's Destroy takes
            // one off.
            s_referenceMap[hash] = s_referenceMap.GetValueOrDefault(hash) + 1;
        }
    }

    public void Load()
    {
        if (m_loading || string.IsNullOrEmpty(assetPath))
        {
            return;
        }
        // Leaving before m_loading is set lets a later call try again once an emitter is current.
        if (KinemoEventEmitter.current is not { } emitter)
        {
            return;
        }
        m_usePool = emitter.usePool;
        m_preloadAmount = emitter.preloadAmount;
        var parts = assetPath.Split(',');
        if (parts.Length < 2)
        {
            Log.KinemoEvent.Error("ABObject can not load asset! ({0})", assetPath);
            return;
        }
        m_loading = true;
        AssetLoader.LoadAssetAsync<object>(parts[0], parts[1], (_, obj, _) =>
        {
            if (obj is null)
            {
                Log.KinemoEvent.Error("ABObject load {0} on {1} failed!", parts[0], parts[1]);
                return;
            }
            // SetObject comes first because CreatePool reads the m_sceneObject it stores.
            SetObject(obj);
            CreatePool();
        }, null, persistent);
    }

    public void CreatePool()
    {
        if (!m_usePool || m_sceneObject is null)
        {
            return;
        }
        try
        {
            spawnPool ??= EnginePlayer.Current.Pools.Get(POOL_NAME) ?? EnginePlayer.Current.Pools.GetOrCreate(POOL_NAME);
            // A template gets one pool; a later handle on the same asset keeps the settings of the
            // first.
            if (spawnPool.Find(m_sceneObject) is not null)
            {
                return;
            }
            // CullAbove is raised to the preload amount so that culling leaves room for the
            // preloaded instances: with cullAbove 50 and a preload of 80 the limit is 80.
            spawnPool.Create(m_sceneObject, new TemplatePoolSettings
            {
                PreloadAmount = m_preloadAmount,
                CullDespawned = cullDespawned,
                CullAbove = Math.Max(cullAbove, m_preloadAmount),
                CullDelay = cullDelay,
                CullMaxPerPass = cullMaxPerPass,
                AutoDestroy = cullDespawned,
            });
        }
        catch (Exception error) when (error is ArgumentException or InvalidOperationException)
        {
            Log.KinemoEvent.Exception(error);
        }
    }

    public void Destroy()
    {
        if (m_object is not null && s_referenceMap.TryGetValue(RuntimeHelpers.GetHashCode(m_object), out var count))
        {
            var hash = RuntimeHelpers.GetHashCode(m_object);
            s_referenceMap[hash] = --count;
            if (count <= 0)
            {
                s_referenceMap.Remove(hash);
                if (m_sceneObject is not null && spawnPool is { IsDestroyed: false })
                {
                    spawnPool.DestroyTemplatePool(m_sceneObject);
                }
                var parts = assetPath.Split(',');
                // The cache entry is cleared only for persistent loads, and only when the path
                // splits into exactly two parts.
                if (persistent && parts.Length == 2)
                {
                    AssetCache.ClearItem(parts[0], parts[1]);
                }
            }
        }
        // Cleared even while other handles hold the asset, so a second Destroy on this handle
        // takes nothing off the count, and Load may run again.
        m_object = null;
        m_sceneObject = null;
        m_loading = false;
    }

    public override string ToString() => assetPath;

    internal static void ResetForTests()
    {
        spawnPool = null;
        persistent = false;
        cullDespawned = false;
        cullDelay = 60;
        cullAbove = 50;
        cullMaxPerPass = 5;
        s_referenceMap.Clear();
    }
}
