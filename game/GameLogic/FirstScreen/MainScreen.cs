using GameLogic.Flow;
using Hotload_Splash_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.FirstScreen;

/// <summary>
/// The lobby, the screen of "Main": the game's title in the current language, the servers the boot received, a
/// button that starts a round in the arena and one that quits. Texts whose tags no string table has keep what the
/// scene gave them; all of them are shown again when the player picks another language.
/// </summary>
public sealed class MainScreen : Component
{
    public const string TITLE_TAG = "GLOBAL_GAME_TITLE";
    public const string SERVER_LIST_TAG = "GLOBAL_SERVER_LIST";
    public const string PLAY_TAG = "GLOBAL_PLAY";
    public const string QUIT_TAG = "GLOBAL_QUIT";

    public Text? Title { get; set; }

    public Text? ServerList { get; set; }

    public Button? PlayButton { get; set; }

    public Text? PlayCaption { get; set; }

    public Button? QuitButton { get; set; }

    public Text? QuitCaption { get; set; }

    protected override void OnStart()
    {
        ScreenTexts.EnsureLoaded();
        ShowTexts();
        PlayButton?.Clicked.AddListener(Play);
        QuitButton?.Clicked.AddListener(Quit);
    }

    protected override void OnDestroy()
    {
        PlayButton?.Clicked.RemoveListener(Play);
        QuitButton?.Clicked.RemoveListener(Quit);
    }

    // Sent by the language choice once the string tables are those of the new language.
    private void OnLanguageChanged() => ShowTexts();

    private void ShowTexts()
    {
        ScreenTexts.Show(Title, TITLE_TAG);
        // The edit-to-play loop (the launcher's --watch) waits for this line to see a new version on screen.
        Log.Scene.Info("{0}: title \"{1}\"", nameof(MainScreen), Title?.Value ?? "");
        ScreenTexts.Show(PlayCaption, PLAY_TAG);
        ScreenTexts.Show(QuitCaption, QUIT_TAG);
        if (ServerList is not null)
        {
            var heading = GameStrings.HasKey(SERVER_LIST_TAG) ? GameStrings.Get(SERVER_LIST_TAG) : "";
            ServerList.Value = ServerListText.Describe(heading, Hotload_Splash.m_CacheServerList);
        }
    }

    private void Play()
    {
        Log.System.Info("{0}: play pressed", nameof(MainScreen));
        GameFlow.Go(GameMode.Arena);
    }

    private void Quit()
    {
        Log.System.Info("{0}: quit pressed", nameof(MainScreen));
        if (ApplicationMgr.Get() is { } application)
        {
            application.Exit();
        }
        else
        {
            Player.Application.Quit();
        }
    }
}
