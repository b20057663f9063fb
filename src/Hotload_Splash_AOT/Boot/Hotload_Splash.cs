#pragma warning disable IDE1006 // The members keep the framework's established names.
#pragma warning disable CS0649 // m_prompt is set by the scene document.

using GameInit_AOT;
using Orvik;
using Orvik_FileIOAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;

namespace Hotload_Splash_AOT;

/// <summary>
/// The start-up sequence, from the splash component's start to the request of the scene "Main": permissions,
/// version check, the dialog or the download, the server list, the downloaded code and the main entrance.
/// Each stage is entered from the completion callback of the one before.
/// </summary>
public partial class Hotload_Splash : Component
{
    /// <summary>The last dictionary of the version file, kept whole for the game code.</summary>
    public static Dictionary<string, object?>? m_CacheVersionDict;

    /// <summary>The whole text of the server list, kept for the game code.</summary>
    public static string m_CacheServerList = "";

    /// <summary>The permissions asked for at start, in this order.</summary>
    public static readonly List<string> requirePermissions =
    [
        "android.permission.INTERNET",
        "android.permission.WRITE_EXTERNAL_STORAGE",
        "android.permission.READ_EXTERNAL_STORAGE",
        "android.permission.READ_MEDIA_IMAGES",
        "android.permission.READ_MEDIA_AUDIO",
        "android.permission.READ_MEDIA_VIDEO",
    ];

    [SceneField] private Hotload_Splash_Prompt? m_prompt;

    /// <summary>False only while the client plays inside the editor: the game code is then already loaded.</summary>
    public static bool Hotload_Enable => Player.Current?.Application is not { IsEditor: true, IsPlaying: true };

    protected override void OnStart()
    {
        FileIOAdapterManager.InitAdapter();
        // The version file is checked even where no code package is loaded.
        ImageVerifier.WarmUp();
        Log.HotloadSplash.Debug("start . CheckPermission");
        OrvikSingletonManagers.TryAddManager<PersissionManager>().CheckPermission(requirePermissions, BeginVersionCheck);
    }

    private static SceneLoading? Loading => SceneLoading.Get();

    /// <summary>Writes the line to the category and to the engine's debug log.</summary>
    private void DebugBoth(string format, params object?[] args)
    {
        Log.HotloadSplash.Debug(format, args);
        Player.Log.Info(GeneralUtils.SafeFormat(format, args));
    }
}
