using GameInit_AOT;

namespace Tidepool.Client.Startup;

/// <summary>
/// The framework code compiled into the client. Scenes find component types only in loaded assemblies,
/// so these are loaded before the start-up scene, whose loading screen lives in them.
/// </summary>
internal static class ShippedCode
{
    public static void Load() => _ = typeof(SceneLoading).Assembly;
}
