using LoaderEx_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;

namespace GameLogic.Flow;

/// <summary>
/// The game's loading screen over a switch of modes, made once from its prefab and kept across scene loads: the
/// scene manager shows it before a screen unloads and hides it when the next reports loaded.
/// </summary>
internal static class LoadingScreen
{
    public const string Bundle = "prefab_loading";
    public const string Asset = "Prefabs/LoadingScreen.prefab";

    public static void Open() => AssetLoaderEx.LoadAssetAsync<PrefabDocument>(Bundle, Asset, Made, null, persistent: true);

    private static void Made(string name, PrefabDocument? prefab, object? callbackData)
    {
        if (prefab is null || Player.Current is not { } player)
        {
            Log.Scene.Error("LoadingScreen: {0} did not load; switches show no loading screen", name);
            return;
        }
        var screen = player.Instantiate(prefab);
        player.Scenes.KeepAcrossLoads(screen);
    }
}
