using System.Numerics;
using System.Text;
using Tidepool.Engine;
using Tidepool.Engine.Input;
using Tidepool.Engine.UI;

namespace Orvik;

/// <summary>
/// The on-screen console: the last 999 log messages in a full-screen scrolling text, hidden until the player
/// holds two fingers on the screen for three seconds (a second such hold hides it again). The error reporter
/// feeds it. Put on a scene object by the game; it survives scene loads, and in public builds it removes itself.
/// </summary>
public class SceneConsole : Component
{
    public const int MAX_MESSAGES = 999;

    private const float HOLD_SECONDS = 3f;
    private const int CANVAS_SORT_ORDER = 30000;

    private static SceneConsole? s_instance;

    private readonly StringBuilder m_messageBuilder = new();
    private QueueList<string>? m_messages;
    private bool m_hideMessages = true;
    private float m_downTime;
    private bool m_messagesChanged;
    private SceneObject? m_view;
    private ScrollingText? m_messageStyle;

    public static SceneConsole? Get() => s_instance;

    /// <summary>Whether the console is hidden (as it starts).</summary>
    public bool IsHidden => m_hideMessages;

    /// <summary>The messages held, oldest first.</summary>
    public IReadOnlyList<string> Messages => m_messages?.GetList() ?? [];

    /// <summary>The scroll position of the view, in interface units; it carries over from frame to frame.</summary>
    public Vector2 ScrollPosition
    {
        get => m_messageStyle?.ScrollPosition ?? Vector2.Zero;
        set
        {
            if (m_messageStyle is not null)
            {
                m_messageStyle.ScrollPosition = value;
            }
        }
    }

    /// <summary>Appends a message, dropping the oldest once 999 are held.</summary>
    public void AddMessage(string message)
    {
        m_messages ??= new QueueList<string>();
        if (m_messages.Count > MAX_MESSAGES - 1)
        {
            m_messages.Dequeue();
        }
        m_messages.Enqueue(message);
        m_messagesChanged = true;
    }

    protected override void OnCreate()
    {
        s_instance = this;
        Player.Scenes.KeepAcrossLoads(SceneObject);
        if (ApplicationMgr.IsPublic())
        {
            s_instance = null;
            Player.Destroy(this);
            return;
        }
        m_view = Player.CreateInterfaceObject("SceneConsoleCanvas", Transform);
        m_view.AddComponent<Canvas>().SortOrder = CANVAS_SORT_ORDER;
        var messages = Player.CreateInterfaceObject("Messages", m_view.Transform);
        messages.RectTransform!.Fill();
        m_messageStyle = messages.AddComponent<ScrollingText>();
        m_view.SetActive(false);
    }

    protected override void OnUpdate()
    {
        TrackHold(Player.Input.Touches);
        if (m_view is null)
        {
            return;
        }
        if (m_view.ActiveSelf == m_hideMessages)
        {
            m_view.SetActive(!m_hideMessages);
        }
        if (!m_hideMessages && m_messagesChanged)
        {
            m_messagesChanged = false;
            m_messageStyle!.Value = BuildText();
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private void TrackHold(IReadOnlyList<Touch> touches)
    {
        var now = (float)Player.Time.RealTimeSinceStartup;
        if (touches.Count >= 2 && touches[0].Phase == TouchPhase.Began && m_downTime == 0)
        {
            m_downTime = now;
        }
        if (m_downTime > 0 && now - m_downTime > HOLD_SECONDS)
        {
            m_hideMessages = !m_hideMessages;
            m_downTime = -1;
        }
        if (touches.Count > 0 && touches[0].Phase == TouchPhase.Ended)
        {
            m_downTime = 0;
        }
    }

    private string BuildText()
    {
        m_messageBuilder.Clear();
        if (m_messages is not null)
        {
            foreach (var message in m_messages)
            {
                m_messageBuilder.Append(message).Append('\n');
            }
        }
        return m_messageBuilder.ToString();
    }
}
