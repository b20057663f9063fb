using Tidepool.Engine.Assets;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

// Loading the platform manifest and running the work queued until then.
public static partial class AssetBundleManager
{
    /// <summary>Ready: the manifest is loaded, or the loader runs in simulation mode. Setting true runs the queued work.</summary>
    public static bool HasLoadedInitBundle
    {
        get => m_hasloadedInitBundle;
        internal set
        {
            m_hasloadedInitBundle = value;
            if (value)
            {
                m_initBundleError = null;
                RunWaiting(null);
            }
        }
    }

    /// <summary>Why the manifest could not be loaded; null while it is loading or once it is loaded.</summary>
    public static string? InitBundleError => m_initBundleError;

    /// <summary>
    /// Runs the callback once the manager is ready (with null) or once loading the manifest failed (with the error);
    /// at once when either has already happened.
    /// </summary>
    public static void WaitForInitBundle(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_hasloadedInitBundle || m_initBundleError != null)
        {
            callback(m_initBundleError);
            return;
        }
        m_waitInitBunddleAction.Add(callback);
    }

    /// <summary>Starts loading the platform manifest bundle.</summary>
    public static void Initialize()
    {
        m_isInitialize = true;
        m_initBundleError = null;
        var name = PlatformName;
        m_initBundleName = name;
        LoadAssetBundleAsync(name, bundle => LoadInitBundleManifest(name, bundle));
        UnloadAssetBundle(name);
        m_isInitialize = false;
    }

    private static void LoadInitBundleManifest(string name, Bundle? bundle)
    {
        Log.TempDebug.Debug("{0}.LoadInitBundleManifest:({1}) finish. successFlag:({2})", ClassName, name, bundle != null);
        m_initBundleName = null;
        BundleManifest manifest;
        try
        {
            manifest = bundle!.LoadAsset<BundleManifest>(ManifestAssetName);
        }
        catch (Exception e)
        {
            FailInitBundle($"Failed loading {ManifestAssetName} from bundle {name}: {e.Message}");
            return;
        }
        m_assetBundleManifest = manifest;
        m_assetBundleVariants = [.. manifest.BundlesWithVariant];
        if (IsWebPlatform)
        {
            for (var i = 0; i < m_assetBundleVariants.Length; i++)
            {
                m_assetBundleVariants[i] = GetBundleName_RemoveHash(m_assetBundleVariants[i]);
            }
            m_assetBundleHashDic.Clear();
            foreach (var full in manifest.AllBundles)
            {
                m_assetBundleHashDic[GetBundleName_RemoveHash(full)] = full;
            }
        }
        HasLoadedInitBundle = true;
    }

    // The manifest bundle failed: waiting work learns why instead of waiting on.
    private static void FailInitBundle(string error)
    {
        m_initBundleName = null;
        m_initBundleError = error;
        Log.Asset.Error(error);
        RunWaiting(error);
    }

    private static void RunWaiting(string? error)
    {
        var queued = m_waitInitBunddleAction.ToArray();
        m_waitInitBunddleAction.Clear();
        foreach (var action in queued)
        {
            action(error);
        }
    }
}
