using System.Numerics;
using System.Runtime.CompilerServices;
using LoaderEx_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.Text;
using Tidepool.Engine.UI;

namespace GameInit_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names
#pragma warning disable CS0649 // the [SceneField] fields are set by the scene document

/// <summary>
/// The full-screen loading view of the start-up scene: background, logo, state line, progress bar, tip area and
/// rotating tip line. Each stage maps its own progress (0 to 1) into a slice of the bar; the state line shows a
/// text of the "UPDATE" table formatted with the progress. Shown before a scene unloads, hidden once one loaded.
/// </summary>
public partial class SceneLoading : Component
{
    private const string FontsBundle = "Fonts";
    private const string BoldMark = "Bold";
    private const string BoldSuffix = "_Bold";

    // The font each text is waiting for: the state line is set every frame, and one request per font is enough.
    private static readonly ConditionalWeakTable<Text, string> s_fontsAskedFor = [];

    private static SceneLoading? s_instance;

    [SceneField] private bool showDebugLog;
    [SceneField] private List<string> loadingBgNameRandomList = [];
    [SceneField] private RawImage? m_background;
    [SceneField] private Text? m_stateText;
    [SceneField] private Slider? m_progress;
    [SceneField] private SceneObject? m_tipGo;
    [SceneField] private Text? m_tipText;
    [SceneField] private Text? m_loadingText;
    [SceneField] private Vector2 m_sizeLogin = new(531f, 279f);
    [SceneField] private Vector2 m_sizeLoading = new(219.5f, 115.3f);

    /// <summary>The next tip text for the rotating tip line.</summary>
    public Func<string>? m_GetRandomTip;

    /// <summary>Whether the tip area may show for a loading slice that starts at the given value.</summary>
    public Func<float, bool>? m_CheckAllowShowTip;

    private bool m_visible = true;
    private float m_progressStart;
    private float m_progressLength = 1f;
    private string? m_stateKey;
    private E_LoadingType m_loadingType = E_LoadingType.Loading;
    private HttpFile? m_httpFile;
    private Texture? m_resetTexture;
    private float m_tipFreshTime;

    /// <summary>The live loading screen, or null.</summary>
    public static SceneLoading? Get() => s_instance;

    /// <summary>Draws the background and tip times; tests put a predictable one here.</summary>
    internal Random Random { get; set; } = Random.Shared;

    protected override void OnCreate()
    {
        s_instance = this;
        m_resetTexture = m_background?.Texture;
        SceneMgr.RegisterScenePreUnloadEvent(OnScenePreUnload);
        SceneMgr.RegisterSceneLoadedEvent(OnSceneLoaded);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
        SceneMgr.UnregisterScenePreUnloadEvent(OnScenePreUnload);
        SceneMgr.UnregisterSceneLoadedEvent(OnSceneLoaded);
    }

    protected override void OnUpdate()
    {
        if (!m_visible)
        {
            return;
        }
        UpdateTip();
        var (progress, current, size) = ReadProgress();
        SetProgress(progress, current, size);
    }

    /// <summary>Puts the stage's progress into the current slice of the bar and redraws the state line.</summary>
    public void SetProgress(float progress, int current, int sizeToLoad)
    {
        var value = m_progressStart + (m_progressLength * progress);
        if (m_stateText != null && m_stateKey != null)
        {
            var text = m_loadingType switch
            {
                E_LoadingType.UnZip => GameStrings.Get(m_stateKey),
                E_LoadingType.Download => GameStrings.Format(m_stateKey, value, TextUtils.ConvertFileSize(current), TextUtils.ConvertFileSize(sizeToLoad)),
                _ => GameStrings.Format(m_stateKey, value),
            };
            SetText(text, m_stateText);
        }
        if (m_progress != null)
        {
            m_progress.Value = value;
        }
    }

    /// <summary>Changes the object's active state only when it differs.</summary>
    public static void SetActive(SceneObject? item, bool flag)
    {
        if (item != null && item.ActiveSelf != flag)
        {
            item.SetActive(flag);
        }
    }

    private void UpdateTip()
    {
        if (m_loadingText == null)
        {
            return;
        }
        m_tipFreshTime -= Player.Time.DeltaTime;
        if (m_tipFreshTime < 0f)
        {
            SetText(m_GetRandomTip?.Invoke() ?? "", m_loadingText);
            m_tipFreshTime += 2f + Random.NextSingle();
        }
    }

    private (float Progress, int Current, int Size) ReadProgress()
    {
        switch (m_loadingType)
        {
            case E_LoadingType.UnZip:
                return (0f, 0, 0);
            case E_LoadingType.Download when m_httpFile != null:
                return (m_httpFile.progress, (int)m_httpFile.bytesReceived, (int)m_httpFile.size);
            case E_LoadingType.Download:
                var counts = UpdateManager.Get()?.GetProgress();
                if (counts == null)
                {
                    return (0f, 0, 0);
                }
                var share = counts.sizeToDownload >= 1 ? (float)counts.sizeDownloaded / counts.sizeToDownload : 0f;
                return (share, counts.sizeDownloaded, counts.sizeToDownload);
            default:
                return (AssetLoader.CurrentProgress(), 0, 0);
        }
    }

    /// <summary>Sets the text at once; the language's font follows once the fonts bundle delivers it.</summary>
    private static void SetText(string text, Text? txt)
    {
        if (txt == null)
        {
            return;
        }
        var language = LanguagesSetting.Language;
        if (AssetBundleManager.HasLoadedInitBundle && !string.IsNullOrEmpty(language))
        {
            var fontName = txt.Font?.Name.Contains(BoldMark, StringComparison.Ordinal) == true ? language + BoldSuffix : language;
            // The state line is set every frame; once it shows the language's font, or asked for it, there is nothing to ask for.
            if (txt.Font?.Name != fontName && !(s_fontsAskedFor.TryGetValue(txt, out var asked) && asked == fontName))
            {
                s_fontsAskedFor.AddOrUpdate(txt, fontName);
                RequestFont(fontName, txt);
            }
        }
        txt.Value = text;
    }

    // A font that does not arrive leaves the element's font as it was, and is asked for again next time.
    private static void RequestFont(string fontName, Text txt) =>
        AssetLoaderEx.LoadAssetAsync<FontFace>(FontsBundle, fontName, (_, font, _) =>
        {
            s_fontsAskedFor.Remove(txt);
            if (font != null && !txt.IsDestroyed)
            {
                txt.Font = font;
            }
        }, null, persistent: true);

    private void OnScenePreUnload(int prevMode, Scene? prevScene, object? userData) => Show(true);

    private void OnSceneLoaded(int mode, Scene? scene, object? userData)
    {
        Show(false);
        UnloadBackground();
    }
}
