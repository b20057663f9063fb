using GameInit_AOT;
using LoaderEx_AOT;
using Orvik;
using Tidepool.Engine;

namespace GameLogic.Flow;

/// <summary>
/// A mode whose screen is one scene document in its own bundle: starting the mode loads the document in place of
/// what was shown, under the loading screen, and tells the scene manager once it is there.
/// </summary>
internal sealed class ScreenScene(GameMode mode, string level) : Scene
{
    public override void Start()
    {
        // The boot enters the lobby's scene by itself: the first mode takes over what is already on screen.
        if (SceneMgr.GetPrevMode() < 0 && Player.Current?.Scenes.Active.Name == level)
        {
            SceneMgr.NotifySceneLoaded();
            return;
        }
        SceneLoading.Get()?.BeginLoading(null, 0f, 1f, false);
        AssetLoaderEx.LoadLevel(level, false, Loaded);
    }

    // Said just before the loading screen covers this screen.
    public override void PreUnload() => Player.Current?.Log.Info($"[Flow] {mode} closes");

    // A loaded level stays cached for good; the mode lets go of it, so the next visit loads it afresh.
    public override void OnDestroy() => AssetLoaderEx.UnloadLevel(level);

    private void Loaded(string? error)
    {
        if (error is null)
        {
            SceneMgr.NotifySceneLoaded();
            return;
        }
        Log.Scene.Error("{0}: the scene {1} did not load: {2}", mode, level, error);
        if (mode != GameMode.Lobby)
        {
            GameFlow.Go(GameMode.Lobby);
        }
    }
}
