using System.Numerics;
using System.Text;
using GameLogic.Net;
using GameLogic.Online;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Input;
using Tidepool.Engine.Text;
using Tidepool.Engine.UI;

namespace GameLogic.Arena;

/// <summary>
/// The arena's chat: a button per preset phrase down the right edge (the number keys 1 to 3 send them too), sent to
/// the room; the lines said, the player's own and the others', shown under the title for <see cref="LineSeconds"/> each.
/// </summary>
public sealed class ChatBar : Component
{
    public const float LineSeconds = 5f;
    public const int MaxLines = 4;

    /// <summary>The phrases' string tags, in button order.</summary>
    public static readonly string[] PhraseTags = ["GLOBAL_CHAT_HELLO", "GLOBAL_CHAT_NICE_HIT", "GLOBAL_CHAT_FOLLOW_ME"];

    private const string YouTag = "GLOBAL_CHAT_YOU";
    private static readonly int[] s_keys = [Keys.Digit1, Keys.Digit2, Keys.Digit3];

    private readonly List<(string Line, double Until)> _lines = [];
    private readonly StringBuilder _shown = new();
    private Text? _text;

    public OnlineSession? Session
    {
        get;
        set
        {
            if (field is not null)
            {
                field.ChatHeard -= Heard;
            }
            field = value;
            if (value is not null)
            {
                value.ChatHeard += Heard;
            }
        }
    }

    /// <summary>The lines on screen now, oldest first.</summary>
    public IEnumerable<string> Lines => _lines.Select(line => line.Line);

    /// <summary>The bar on the canvas: the lines' text and the phrase buttons.</summary>
    public static ChatBar Build(Canvas canvas, OnlineSession? session)
    {
        var player = canvas.Player;
        if (!GameStrings.HasKey(YouTag))
        {
            GameStrings.LoadCategory(GameStrings.GlobalName);
        }
        var bar = player.CreateInterfaceObject("Chat", canvas.Transform);
        bar.RectTransform!.Fill();
        var chat = bar.AddComponent<ChatBar>();
        var lines = player.CreateInterfaceObject("Lines", bar.Transform);
        // Under the title at the top of the screen, clear of the panels in the corners.
        Place(lines.RectTransform!, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1000, 260));
        chat._text = lines.AddComponent<Text>();
        (chat._text.FontSize, chat._text.Alignment, chat._text.Wrap, chat._text.RaycastTarget) = (44, TextAlignment.UpperCenter, true, false);
        chat._text.Color = Color.FromHex("#FFFFFF");
        for (var i = 0; i < PhraseTags.Length; i++)
        {
            var index = i;
            PhraseButton(bar, $"Phrase {i + 1}", Phrase(i), (i - 1) * 130).Clicked.AddListener(() => chat.Say(index));
        }
        chat.Session = session;
        return chat;
    }

    /// <summary>The phrase in the current language.</summary>
    public static string Phrase(int index) => GameStrings.Get(PhraseTags[index]);

    /// <summary>Sends phrase <paramref name="index"/> to the room and shows it as the player's own.</summary>
    public void Say(int index)
    {
        var text = Phrase(index);
        Session?.SendChat(text);
        Show($"{GameStrings.Get(YouTag)}: {text}");
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < s_keys.Length; i++)
        {
            if (Player.Input.WasKeyPressed(s_keys[i]))
            {
                Say(i);
            }
        }
        if (_lines.Count > 0 && _lines[0].Until <= Player.Time.UnscaledTime)
        {
            _lines.RemoveAll(line => line.Until <= Player.Time.UnscaledTime);
            Refresh();
        }
    }

    protected override void OnDestroy() => Session = null;

    private void Heard(RemotePlayer speaker, string text) => Show($"{speaker.Name}: {text}");

    private void Show(string line)
    {
        if (_lines.Count == MaxLines)
        {
            _lines.RemoveAt(0);
        }
        _lines.Add((line, Player.Time.UnscaledTime + LineSeconds));
        Player.Log.Info($"[Arena] chat {line}");
        Refresh();
    }

    private void Refresh()
    {
        _shown.Clear();
        foreach (var (line, _) in _lines)
        {
            _shown.Append(line).Append('\n');
        }
        if (_text is not null)
        {
            _text.Value = _shown.ToString().TrimEnd('\n');
        }
    }

    private static Button PhraseButton(SceneObject bar, string name, string caption, float y)
    {
        var player = bar.Player;
        var box = player.CreateInterfaceObject(name, bar.Transform);
        Place(box.RectTransform!, new Vector2(1, 0.5f), new Vector2(-40, y), new Vector2(340, 110));
        var image = box.AddComponent<Image>();
        image.Color = Color.FromHex("#14283AD0");
        var button = box.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = player.CreateInterfaceObject("Text", box.Transform);
        label.RectTransform!.Fill();
        var text = label.AddComponent<Text>();
        (text.Value, text.FontSize, text.Alignment, text.RaycastTarget) = (caption, 40, TextAlignment.MiddleCenter, false);
        text.Color = Color.FromHex("#FFFFFF");
        return button;
    }

    /// <summary>Anchors and pivots the rectangle at <paramref name="anchor"/> of its parent.</summary>
    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}
