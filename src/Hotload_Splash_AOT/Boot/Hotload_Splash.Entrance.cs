using System.Reflection;
using LoaderEx_AOT;
using Orvik;

namespace Hotload_Splash_AOT;

// Stages 4 to 7: the end of the resource download, the server list, the downloaded code and the main entrance.
public partial class Hotload_Splash
{
    private const string BundleAdapterManagerType = "Orvik_BundleAdapter.BundleAdapterManager";
    private const string InitAdapterMethod = "InitAdapter";
    private const string MainLevel = "Main";

    // Code packages load once per process: a retry that comes back here after they loaded goes straight on, and
    // one after the metadata registered goes straight to the packages.
    private bool m_hotloadFinished;
    private bool m_metadataLoaded;
    private Assembly? m_gameAssembly;

    public void OnDownloadCompleted(string m_error)
    {
        DebugBoth("OnDownloadCompleted, Error:({0})", m_error);
        if (string.IsNullOrEmpty(m_error))
        {
            StartRequestServerList();
        }
        else
        {
            OpenErrorPrompt(VersionCheckEvent.ERROR_IN_DOWNLOAD, UpdateManager.Get()?.FailureReason ?? m_error, null);
        }
    }

    public void StartRequestServerList()
    {
        Log.HotloadSplash.Debug("StartRequestServerList");
        Loading?.SetState("UPDATE_SERVERLIST");
        WWWDownloader.Get()!.DownloadAndCacheSignedText("serverlist.txt", PassServerListInfo);
    }

    public void PassServerListInfo(string text)
    {
        DebugBoth("PassServerListInfo,ServerList content:{0}", text);
        if (string.IsNullOrEmpty(text))
        {
            OpenErrorPrompt(VersionCheckEvent.ERROR_IN_DOWNLOAD, WWWDownloader.Get()?.FailureReason ?? "serverlist.txt is empty", GameStrings.Get("UPDATE_ERROR_NETWORK"));
            return;
        }
        m_CacheServerList = text;
        LoadHotload();
    }

    public void LoadHotload()
    {
        Log.HotloadSplash.Debug("LoadHotload. Hotload_Enable:({0})", Hotload_Enable);
        Loading?.BeginLoading(() => Log.HotloadSplash.Debug("LoadHotload finish"), 0.9f, 0.95f, true);
        if (m_hotloadFinished)
        {
            Log.HotloadSplash.Debug("LoadHotload. already loaded. start LoadToMainEntrance");
            LoadToMainEntrance(m_gameAssembly);
        }
        else if (Hotload_Enable)
        {
            Log.HotloadSplash.Debug("LoadHotload. start LoadConfig");
            Hotload_DataLoader.LoadConfig(FinishLoadConfig, OnHotloadFailed);
        }
        else
        {
            LoadToMainEntrance(null);
        }
    }

    public void FinishLoadConfig(Hotload_Config config)
    {
        Log.HotloadSplash.Debug("LoadHotload. FinishLoadConfig. start LoadAOTMetas");
        if (m_metadataLoaded)
        {
            FinishLoadAOTMetas(config);
            return;
        }
        Hotload_DataLoader.LoadAOTMetas(config, FinishLoadAOTMetas, OnHotloadFailed);
    }

    public void FinishLoadAOTMetas(Hotload_Config config)
    {
        Log.HotloadSplash.Debug("LoadHotload. FinishLoadAOTMetas. start LoadHotUpdateDlls");
        m_metadataLoaded = true;
        Hotload_DataLoader.LoadHotUpdateDlls(config, FinishLoadHotUpdateDlls, OnHotloadFailed);
    }

    // A refused or unreadable file of the downloaded code: it leaves the cache with its signature, so the retry
    // fetches it again.
    private void OnHotloadFailed(HotloadFailure failure) =>
        OpenLoadError($"{failure.FileName}: {failure.Reason}", failure.FileName, failure.FileName + ImageVerifier.SignatureExtension);

    public void FinishLoadHotUpdateDlls(Hotload_Config config, Assembly? assembly)
    {
        Log.HotloadSplash.Debug("LoadHotload. FinishLoadHotUpdateDlls. start LoadToMainEntrance");
        m_hotloadFinished = true;
        m_gameAssembly = assembly;
        LoadToMainEntrance(assembly);
    }

    /// <summary>Lets the game code install its bundle adapter, starts the asset loader and requests the scene "Main".</summary>
    public void LoadToMainEntrance(Assembly? assembly)
    {
        Loading?.BeginLoading(() => Log.HotloadSplash.Debug("LoadToMainEntrance finish"), 0.9f, 0.95f, true);
        Log.HotloadSplash.Debug("LoadToMainEntrance");
        assembly ??= AppDomain.CurrentDomain.GetAssemblies()
            .FirstOrDefault(loaded => loaded.GetName().Name == Hotload_DataLoader.Hotload_GameAssembly);
        if (assembly is null)
        {
            Log.HotloadSplash.Error("LoadToMainEntrance null assembly");
        }
        else if (assembly.GetType(BundleAdapterManagerType) is { } adapterManager)
        {
            InitAdapter(adapterManager);
        }
        else
        {
            Log.HotloadSplash.Error("LoadToMainEntrance null type of BundleAdapterManager");
        }
        var created = OrvikSingletonManagers.Instance.SceneObject.GetComponent<AssetLoader>() is null;
        OrvikSingletonManagers.TryAddManager<AssetLoader>();
        if (!created && AssetBundleManager.InitBundleError != null)
        {
            // A retry after the manifest bundle failed: the loader is already there, so the manifest is opened again here.
            AssetBundleManager.Initialize();
        }
        AssetLoaderEx.LoadLevel(MainLevel, false, OnMainLoaded);
    }

    // The game code's failure is its own: it is logged, and the boot goes on as without an adapter.
    private static void InitAdapter(Type adapterManager)
    {
        try
        {
            adapterManager.GetMethod(InitAdapterMethod, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)?.Invoke(null, null);
        }
        catch (TargetInvocationException error)
        {
            Log.HotloadSplash.Error("LoadToMainEntrance InitAdapter failed: {0}", error.InnerException?.Message ?? error.Message);
        }
    }

    // A scene "Main" that did not load (its bundle, a dependency, the platform manifest or an asset pack refused):
    // those bundles leave the cache, so the retry fetches them again, rather than the player being left waiting.
    private void OnMainLoaded(string? error)
    {
        if (error is null)
        {
            return;
        }
        var platform = FileUtils.PlatformName;
        var sceneBundle = AssetLoaderEx.GetBundleName(MainLevel, BundleType.Scene);
        List<string> bundles = AssetBundleManager.InitBundleError is null
            ? [sceneBundle, .. AssetBundleManager.AssetBundleManifestObject?.AllDependencies(sceneBundle) ?? []]
            : [platform];
        OpenLoadError(error, [.. bundles.Select(bundle => platform + "/" + bundle)]);
    }

    // Discards the cached files at fault and asks to retry or quit, with why the game could not be loaded in the log.
    private void OpenLoadError(string reason, params string[] cachedFiles)
    {
        UpdateManager.Get()?.DiscardCachedFiles(cachedFiles);
        OpenErrorPrompt(VersionCheckEvent.ERROR_IN_DOWNLOAD, reason, GameStrings.Get("UPDATE_ERROR_LOAD"));
    }
}
