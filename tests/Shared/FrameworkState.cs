using GameInit_AOT;
using Hotload_Splash_AOT;
using LoaderEx_AOT;
using Orvik;
using Orvik_BundleAdapter;
using Orvik_FileIOAdapter;
using LocaleManager = global::Orvik.Localization;

namespace Tidepool.Tests.Shared;

/// <summary>
/// The framework's class-wide state put back as a new process has it. Every test device calls
/// <see cref="Reset"/> before it makes its player and again after disposing it, so a test never sees what an
/// earlier one left; FrameworkStateTests finds any static that this misses.
/// </summary>
internal static class FrameworkState
{
    public static void Reset()
    {
        ApplicationMgr.ResetForTests();
        SceneMgr.ResetForTests();
        AssetLoader.ResetForTests();
        AssetCache.ResetForTests();
        AssetBundleManager.ResetForTests();
        AssetDeliveryLoadOperation.ResetForTests();
        BundleAdapterUtils.ResetForTests();
        TextureLoader.ResetForTests();
        GameStrings.UnloadAll();
        GameStrings.IsInternalMode = ApplicationMgr.IsInternal;
        LocaleManager.LOCALE_FROM_OPTIONS.Reset();
        LocaleManager.ResetForTests();
        LanguagesSetting.Reset();
        LocalOptions.Reset();
        Options.Reset();
        CryptoUtils.SetUrlDecodeFunc(null);
        Hotload_Splash.m_CacheServerList = "";
        Hotload_Splash.m_CacheVersionDict = null;
        FileUtils.Reset();
        UpdateSignatures.ResetForTests();
        FileIOAdapterManager.Reset();
        PlatformSettings.ResetForTests();
        ErrorReporter.ResetForTests();
        GraphicsResolution.ResetForTests();
        KinemoEventEmitter.current = null;
        KinemoTypes.ResetForTests();
        EngineJson.ResetForTests();
        ABObject.ResetForTests();
        SoundManager._instance = null;
        SoundManager.mListener = null;
        SoundManager.GameMode = false;
        Log.ResetToDefaults();
        Vars.RefreshVars();
    }
}
