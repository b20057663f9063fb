#pragma warning disable IDE1006 // The fields keep the framework's established names.
#pragma warning disable CS0649 // The [SceneField] references are set by the scene document.

using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Hotload_Splash_AOT;

/// <summary>
/// The start-up dialog that asks the player to confirm a download, a store visit or a retry. Its parts come
/// from the scene; the root object is shown and hidden, and each button hands the dialog's event to its callback.
/// </summary>
public class Hotload_Splash_Prompt : Component
{
    [SceneField] private SceneObject? m_root;
    [SceneField] private Button? m_btnNo;
    [SceneField] private Button? m_btnYes;
    [SceneField] private Text? Desc;
    [SceneField] private Text? Title;
    [SceneField] private Text? m_textBtnYes;
    [SceneField] private Text? m_textBtnNo;

    private Action<VersionCheckEvent>? m_callBackYes;
    private Action<VersionCheckEvent>? m_callBackNo;
    private VersionCheckEvent m_event;
    private bool hasInited;

    /// <summary>Whether the dialog is showing.</summary>
    public bool IsShown => m_root is { ActiveSelf: true };

    /// <summary>The event the dialog was last opened for.</summary>
    public VersionCheckEvent Event => m_event;

    /// <summary>The message on show.</summary>
    public string Message => Desc?.Value ?? "";

    /// <summary>Attaches the button handlers once, then hides the dialog.</summary>
    public void Init()
    {
        if (hasInited)
        {
            return;
        }
        hasInited = true;
        m_btnYes?.Clicked.AddListener(OnBtnYes);
        m_btnNo?.Clicked.AddListener(OnBtnNo);
        ToggleShow(false);
    }

    public void ToggleShow(bool flag)
    {
        if (m_root != null && m_root.ActiveSelf != flag)
        {
            m_root.SetActive(flag);
        }
    }

    /// <summary>
    /// Fills the dialog for <paramref name="events"/> and shows it; <paramref name="content"/>, when not empty, is
    /// shown in place of the event's message. An event without a message leaves the dialog as it is.
    /// </summary>
    public void OpenPrompt(VersionCheckEvent events, Action<VersionCheckEvent>? callBackYes, Action<VersionCheckEvent>? callBackNo, string? content)
    {
        Init();
        var network = Player.Application.Network == NetworkKind.Carrier
            ? GameStrings.Get("UPDATE_INTERNET_VIACARRIER")
            : GameStrings.Get("UPDATE_INTERNET_WIFI");
        Log.HotloadSplash.Debug("OpenPrompt, events:({0}), content:({1})", events, content);
        var message = MessageFor(events, network);
        if (message is null)
        {
            return;
        }
        if (Desc != null)
        {
            Desc.Value = string.IsNullOrEmpty(content) ? message : content;
        }
        if (Title != null)
        {
            Title.Value = "";
        }
        m_event = events;
        if (m_textBtnYes != null)
        {
            m_textBtnYes.Value = GameStrings.Get("UPDATE_OK");
        }
        if (m_textBtnNo != null)
        {
            m_textBtnNo.Value = GameStrings.Get("UPDATE_CANCEL");
        }
        m_callBackYes = callBackYes;
        m_callBackNo = callBackNo;
        ToggleShow(true);
    }

    public void OnBtnYes()
    {
        m_callBackYes?.Invoke(m_event);
        ToggleShow(false);
    }

    public void OnBtnNo()
    {
        m_callBackNo?.Invoke(m_event);
        ToggleShow(false);
    }

    protected override void OnCreate() => Init();

    private static string? MessageFor(VersionCheckEvent events, string network) => events switch
    {
        VersionCheckEvent.DOWNLOAD_APK =>
            GameStrings.Format("UPDATE_DOWNLOAD_APK", TextUtils.ConvertFileSize(VersionChecker.Get()?.m_appSize ?? 0), network),
        VersionCheckEvent.DOWNLOAD_RESOURCES =>
            GameStrings.Format("UPDATE_DOWNLOAD_ASSET", TextUtils.ConvertFileSize(UpdateManager.Get()?.GetProgress()?.sizeToDownload ?? 0), network),
        VersionCheckEvent.INSTALL_APK => GameStrings.Get("UPDATE_INSTALL_APK"),
        VersionCheckEvent.JUMP_TO_APPSTORE => GameStrings.Get("UPDATE_TO_APPSTORE"),
        VersionCheckEvent.JUMP_TO_ANDROIDSTORE => GameStrings.Get("UPDATE_TO_ANDROIDSTORE"),
        VersionCheckEvent.ERROR_IN_PARSE or VersionCheckEvent.ERROR_IN_DOWNLOAD => GameStrings.Get("UPDATE_ERROR_DOWNLOAD"),
        _ => null,
    };
}
