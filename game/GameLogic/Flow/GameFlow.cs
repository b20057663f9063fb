using Hotload_Splash_AOT;
using Orvik;
using Tidepool.Engine;

namespace GameLogic.Flow;

/// <summary>
/// Sets the game's modes up when the boot first enters the lobby: one screen per mode with the scene manager, the
/// sound manager, and the loading screen for the switches. Later entries of the lobby find them in place. Each
/// entry plays the game's music, which goes on over every screen (the same music is not started again).
/// </summary>
public sealed class GameFlow : Component
{
    public const string LobbyLevel = "Main";
    public const string ArenaLevel = "Arena";
    public const string ResultsLevel = "Results";

    private static bool s_started;

    public AudioBase? Music { get; set; }

    protected override void OnStart()
    {
        if (!s_started)
        {
            s_started = true;
            SetUp();
        }
        SoundManager.Get()?.PlaySound(Music);
    }

    private void SetUp()
    {
        SceneMgr.RegisterSecne(new ScreenScene(GameMode.Lobby, LobbyLevel));
        SceneMgr.RegisterSecne(new ScreenScene(GameMode.Arena, ArenaLevel));
        SceneMgr.RegisterSecne(new ScreenScene(GameMode.Results, ResultsLevel));
        OrvikSingletonManagers.TryAddManager<SceneMgr>();
        OrvikSingletonManagers.TryAddManager<SoundManager>();
        SoundVolumes.Apply();
        LoadingScreen.Open();
        if (RoundScript.IsRequested(Environment.GetCommandLineArgs()))
        {
            RoundScript.Begin(Player);
        }
        Go(GameMode.Lobby);
    }

    /// <summary>Switches to the mode's screen.</summary>
    public static void Go(GameMode mode)
    {
        // ToString, not an interpolated string: that would compile generic formatting code for the game's enum at run
        // time, 1.5 ms of the lobby's first frame.
        Player.Current?.Log.Info("[Flow] to " + mode.ToString());
        SceneMgr.SetNextMode((int)mode);
    }
}
