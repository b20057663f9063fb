using GameInit_AOT;
using Hotload_Splash_AOT;
using Utils_AOT;

namespace Tidepool.Client.Startup;

/// <summary>
/// The framework code compiled into the client. Scenes find component types only in loaded assemblies,
/// so these are loaded before the start-up scene, whose splash, dialog and loading screen live in them, and
/// the UI components that the game's scenes name (the frames-per-second read-out).
/// </summary>
internal static class ShippedCode
{
    public static void Load()
    {
        _ = typeof(SceneLoading).Assembly;
        _ = typeof(Hotload_Splash).Assembly;
        _ = typeof(ShowFPS).Assembly;
    }
}
