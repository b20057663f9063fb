using System.Reflection;
using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Facade for loading assets and scenes out of bundles. As a component on the manager host it starts the bundle
/// manager, runs its step every frame, and clears the cache and closes all bundles on quit and on an application
/// reset. Main thread only.
/// </summary>
public partial class AssetLoader : Component
{
    public const string MoviesFolderName = "Movies";

    private static readonly string[] EditorModulePrefixes = ["Orvik.Editor", "GameLogic-Editor"];
    private const string EditorLoaderTypeName = "Orvik.EditorLoader";

    private static AssetLoader? s_instance;
    private static IEditorLoader? m_loader;

    /// <summary>The live component, or null.</summary>
    public static AssetLoader? Get() => s_instance;

    protected override void OnCreate()
    {
        s_instance = this;
        var simulation = CheckIsInSimulateInEditor();
        Log.Asset.Info("Simulation Mode: " + (simulation ? "Enabled" : "Disabled"));
        if (simulation)
        {
            AssetBundleManager.HasLoadedInitBundle = true;
        }
        else
        {
            AssetBundleManager.Initialize();
        }
        if (ApplicationMgr.Get() is { } application)
        {
            application.Resetting += OnReset;
        }
    }

    protected override void OnUpdate() => AssetBundleManager.Update();

    protected override void OnQuit() => ReleaseAll();

    protected override void OnDestroy()
    {
        if (ApplicationMgr.Get() is { } application)
        {
            application.Resetting -= OnReset;
        }
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    // A reset clears what a quit clears; the manager stays ready with its manifest.
    private void OnReset() => ReleaseAll();

    private static void ReleaseAll()
    {
        AssetCache.ForceClearAllCaches();
        AssetBundleManager.Cleanup();
    }

    /// <summary>Inside the development environment, a development loader exists and is active.</summary>
    public static bool CheckIsInSimulateInEditor() => IsEditor && GetLoader() is { Active: true };

    internal static string GetPlatformName() => GetLoader() is { } loader ? loader.ActiveBuildTarget() : FileUtils.PlatformName;

    internal static string RemapVariantName(string assetBundleName) => ActiveLoader?.RemapVariantName(assetBundleName) ?? assetBundleName;

    internal static List<string> GetAllAssetBundles() => ActiveLoader?.GetAllAssetBundles() ?? [];

    /// <summary>True when active variants exist and the name ends with one of them.</summary>
    internal static bool CheckIfVariantBundle(string assetBundleName) =>
        AssetBundleManager.activeVariants is { Length: > 0 } variants && variants.Any(v => assetBundleName.EndsWith(v, StringComparison.Ordinal));

    public static bool HasAssetBundle(string assetBundleName)
    {
        var name = AssetBundleManager.RemapVariantName(assetBundleName);
        return ActiveLoader?.HasAssetBundle(name) ?? AssetBundleManager.HasAssetBundle(name);
    }

    public static bool HasAsset(string assetBundleName, string assetName) => InvokeCheckVariant(assetBundleName, assetName, HasAsset);

    public static bool HasAsset(string assetBundleName, string assetName, bool checkVariant)
    {
        var name = checkVariant ? AssetBundleManager.RemapVariantName(assetBundleName) : assetBundleName;
        return ActiveLoader?.HasAsset(name, assetName) ?? AssetBundleManager.HasAsset(name, assetName);
    }

    /// <summary>A pending or failed cache request exists for the asset, with or without variant.</summary>
    public static bool IsAssetLoading(string assetBundleName, string assetName) => AssetCache.HasRequest(assetBundleName, assetName);

    private static bool IsEditor => EnginePlayer.Current.Application.IsEditor;

    private static IEditorLoader? ActiveLoader => GetLoader() is { Active: true } loader ? loader : null;

    // Searched at every use until found; never outside the development environment.
    private static IEditorLoader? GetLoader()
    {
        if (!IsEditor)
        {
            return null;
        }
        if (m_loader != null)
        {
            return m_loader;
        }
        foreach (var module in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = module.FullName ?? "";
            if (!EditorModulePrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal)))
            {
                continue;
            }
            if (MakeLoader(module) is { } loader)
            {
                m_loader = loader;
                break;
            }
        }
        return m_loader;
    }

    private static IEditorLoader? MakeLoader(Assembly module)
    {
        try
        {
            return module.GetType(EditorLoaderTypeName) is { } type ? Activator.CreateInstance(type) as IEditorLoader : null;
        }
        catch (Exception e)
        {
            Log.Asset.Warning("EditorLoader: {0}", e.Message);
            return null;
        }
    }

    /// <summary>Forgets the development loader and progress tracking; for tests.</summary>
    internal static void ResetForTests()
    {
        m_loader = null;
        m_inProgressOperations.Clear();
        InProgressCount = 1;
    }
}
