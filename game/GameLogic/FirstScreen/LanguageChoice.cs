using GameInit_AOT;
using GameLogic.Flow;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.UI;

namespace GameLogic.FirstScreen;

/// <summary>
/// The lobby's language row: one button per offered language, captioned with its display name, the current one
/// marked. A tap stores the choice (it holds on later starts too) and switches the running game to it at once:
/// the locale, the bundle variants and the string tables, after which every component of the screen is sent
/// <c>OnLanguageChanged</c> to show its texts again.
/// </summary>
public sealed class LanguageChoice : Component
{
    public const string LANGUAGE_TAG = "GLOBAL_LANGUAGE";

    private static readonly Color s_current = Color.FromHex("#2E7D6B");
    private static readonly Color s_other = Color.FromHex("#14283A");

    // The tables a screen may show, each with a tag that tells whether it is loaded.
    private static readonly (string Category, string Probe)[] s_tables =
        [(GameStrings.GlobalName, MainScreen.TITLE_TAG), ("UPDATE", "UPDATE_LOADING")];

    private readonly List<(Button Button, Action Listener)> m_listeners = [];

    public Text? Heading { get; set; }

    /// <summary>The buttons, in the order of the offered languages; one without a language is hidden.</summary>
    public List<Button> Buttons { get; set; } = [];

    protected override void OnStart()
    {
        var languages = LanguagesSetting.GetLanguageList();
        for (var i = 0; i < Buttons.Count; i++)
        {
            var button = Buttons[i];
            if (i >= languages.Count)
            {
                button.SceneObject.SetActive(false);
                continue;
            }
            var language = languages[i];
            if (button.SceneObject.GetComponentInChildren<Text>() is { } caption)
            {
                caption.Value = LanguagesSetting.GetLangShowText(language);
            }
            Action listener = () => Choose(language);
            button.Clicked.AddListener(listener);
            m_listeners.Add((button, listener));
        }
        ShowTexts();
    }

    protected override void OnDestroy()
    {
        foreach (var (button, listener) in m_listeners)
        {
            button.Clicked.RemoveListener(listener);
        }
    }

    private void Choose(string language)
    {
        if (!LanguagesSetting.CheckSetLanguage(language))
        {
            return;
        }
        LanguagesSetting.SetLocale();
        LanguagesSetting.SetLocaleVariants();
        ReloadStrings();
        Player.Log.Info($"[Lobby] language {language}");
        // The screen's canvas holds every text of the lobby.
        SceneObject.Transform.Root.SceneObject.Broadcast("OnLanguageChanged");
    }

    // Only the tables already loaded are read again, now from the new language's folder.
    private static void ReloadStrings()
    {
        foreach (var (category, probe) in s_tables)
        {
            if (GameStrings.HasKey(probe) && GameStrings.UnloadCategory(category))
            {
                GameStrings.LoadCategory(category);
            }
        }
    }

    private void OnLanguageChanged() => ShowTexts();

    private void ShowTexts()
    {
        ScreenTexts.Show(Heading, LANGUAGE_TAG);
        var languages = LanguagesSetting.GetLanguageList();
        for (var i = 0; i < Buttons.Count && i < languages.Count; i++)
        {
            if (Buttons[i].SceneObject.GetComponent<Image>() is { } image)
            {
                image.Color = languages[i] == LanguagesSetting.Language ? s_current : s_other;
            }
        }
    }
}
