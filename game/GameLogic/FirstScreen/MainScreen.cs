using Hotload_Splash_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.FirstScreen;

/// <summary>
/// The first screen of "Main": the game's title in the current language, the servers the boot received, and a
/// button that quits. Texts whose tags no string table has keep what the scene gave them.
/// </summary>
public sealed class MainScreen : Component
{
    public const string TITLE_TAG = "GLOBAL_GAME_TITLE";
    public const string SERVER_LIST_TAG = "GLOBAL_SERVER_LIST";
    public const string QUIT_TAG = "GLOBAL_QUIT";

    public Text? Title { get; set; }

    public Text? ServerList { get; set; }

    public Button? QuitButton { get; set; }

    public Text? QuitCaption { get; set; }

    protected override void OnStart()
    {
        if (!GameStrings.HasKey(TITLE_TAG))
        {
            GameStrings.LoadCategory(GameStrings.GlobalName);
        }
        ShowString(Title, TITLE_TAG);
        // The edit-to-play loop (the launcher's --watch) waits for this line to see a new version on screen.
        Log.Scene.Info("{0}: title \"{1}\"", nameof(MainScreen), Title?.Value ?? "");
        ShowString(QuitCaption, QUIT_TAG);
        if (ServerList is not null)
        {
            var heading = GameStrings.HasKey(SERVER_LIST_TAG) ? GameStrings.Get(SERVER_LIST_TAG) : "";
            ServerList.Value = ServerListText.Describe(heading, Hotload_Splash.m_CacheServerList);
        }
        QuitButton?.Clicked.AddListener(Quit);
        SceneObject.AddComponent<Debugging.DebugActions>();
    }

    protected override void OnDestroy() => QuitButton?.Clicked.RemoveListener(Quit);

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

    private static void ShowString(Text? text, string tag)
    {
        if (text is not null && GameStrings.HasKey(tag))
        {
            text.Value = GameStrings.Get(tag);
        }
    }
}
