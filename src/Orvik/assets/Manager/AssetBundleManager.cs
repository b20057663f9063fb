using Tidepool.Engine.Assets;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Process-wide bookkeeper of asset bundles: the platform manifest, open bundles with reference counts,
/// bundles in flight, load errors, language variants and the pending load operations.
/// </summary>
public static partial class AssetBundleManager
{
    public const string AssetBundleUseAsyncMessage = "AssetBundle 之后只支持异步加载bundle，不支持此操作，请使用相应异步Api接口";
    public const string BundleVariant = "bundle";
    public const string VariantSplit = "-";
    public const string VariantDeliverySplit = "_";
    public const string BundleHashKeySplit = "_";
    public const int BundleHashKeyLength = 32;

    internal const string ManifestAssetName = "AssetBundleManifest";
    internal const string InitializeFirstMessage = "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()";

    private const string ClassName = "AssetBundleManager";


    private static string variantKey = "";
    private static string[]? m_activeVariants;
    private static BundleManifest? m_assetBundleManifest;
    private static string[] m_assetBundleVariants = [];
    private static readonly Dictionary<string, string> m_assetBundleHashDic = [];
    private static bool m_isInitialize;
    private static bool m_hasloadedInitBundle;
    private static string? m_initBundleError;
    private static string? m_initBundleName;
    private static readonly List<Action<string?>> m_waitInitBunddleAction = [];
    private static readonly Dictionary<string, LoadedAssetBundle> m_assetBundleCache = [];
    private static readonly Dictionary<string, AssetBundleLoadOperation> m_loadingBundles = [];
    private static readonly Dictionary<string, string[]> m_dependencies = [];
    private static readonly Dictionary<string, string> m_loadingErrors = [];
    private static readonly List<LoadOperation> m_loadingOperations = [];
    private static int s_finishedFrom;
    private static int s_finishedTo;
    private static int s_bundleState;
    private static (string? Name, int State, LoadedAssetBundle? Record, string? Error) s_lastLookup;
    private static readonly Dictionary<string, Dictionary<string, string>> remapVariantDic = [];
    private static bool waitLogAllBundleInfo;
    public static readonly List<string> m_tempTotalStartBundleName = [];
    private static readonly List<string> m_tempNewCacheBundleNames = [];
    private static List<string>? tempTotalCacheBundleName;

    /// <summary>The active variants, most preferred first; setting them also selects the variant memo.</summary>
    public static string[]? activeVariants
    {
        get => m_activeVariants;
        set
        {
            m_activeVariants = value;
            variantKey = value == null ? "" : string.Join(",", value);
        }
    }

    /// <summary>Every pending operation, in the order it was added.</summary>
    public static List<LoadOperation> loadingOperations
    {
        get
        {
            DropFinished();
            return m_loadingOperations;
        }
    }

    /// <summary>The platform manifest once loaded.</summary>
    public static BundleManifest? AssetBundleManifestObject => m_assetBundleManifest;

    /// <summary>The folder and manifest bundle name of the running platform.</summary>
    internal static string PlatformName => AssetLoader.GetPlatformName();

    private static bool IsWebPlatform => PlatformSettings.OS == OSCategory.WebGL;

    /// <summary>Opens a bundle synchronously: no longer supported.</summary>
    [Obsolete(AssetBundleUseAsyncMessage, true)]
    public static LoadedAssetBundle? LoadAssetBundle(string assetBundleName) => null;

    /// <summary>Whether the manifest lists the bundle.</summary>
    public static bool HasAssetBundle(string assetBundleName) =>
        m_assetBundleManifest != null && !string.IsNullOrEmpty(m_assetBundleManifest.ContentHash(GetBundleName_WithHash(assetBundleName)));

    /// <summary>Whether the bundle is open (with its dependencies) and contains the asset.</summary>
    public static bool HasAsset(string assetBundleName, string assetName)
    {
        var record = GetLoadedAssetBundle(assetBundleName, out var error);
        return record?.assetBundle != null && string.IsNullOrEmpty(error) && record.assetBundle.Contains(assetName);
    }

    /// <summary>Forgets all state; for tests.</summary>
    internal static void ResetForTests()
    {
        Cleanup();
        activeVariants = null;
        m_assetBundleManifest = null;
        m_assetBundleVariants = [];
        m_assetBundleHashDic.Clear();
        m_isInitialize = false;
        m_hasloadedInitBundle = false;
        m_initBundleError = null;
        m_initBundleName = null;
        m_waitInitBunddleAction.Clear();
        remapVariantDic.Clear();
        waitLogAllBundleInfo = false;
        m_tempTotalStartBundleName.Clear();
        tempTotalCacheBundleName = null;
    }
}
