using System.Numerics;
using Tidepool.Engine.Device;
using Tidepool.Engine.Text;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Permissions;

/// <summary>
/// The system-style dialog in which the user answers permission questions under the ask policy: a dim panel
/// over the whole screen, the question with the permission's plain name, "Allow" and "Deny", and from the
/// second time a permission is asked a "Don't ask again" choice. It draws above every game canvas, takes every
/// pointer while it shows, survives scene loads, and shows one question at a time.
/// </summary>
public sealed class PermissionDialog : Component
{
    public const string ObjectName = "PermissionDialog";

    /// <summary>Above any canvas a game is expected to use.</summary>
    public const int DialogSortOrder = 30000;

    public const string FontAsset = "Fonts/WenQuanYiMicroHei.ttf";

    private const float PanelWidth = 720f;
    private const float PanelHeight = 330f;
    private const float ChoiceHeight = 70f;

    private static readonly Color s_dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color s_panel = Color.FromHex("#FAFAFA");
    private static readonly Color s_ink = Color.FromHex("#202124");
    private static readonly Color s_accent = Color.FromHex("#1A73E8");
    private static readonly Color s_quiet = Color.FromHex("#E8EAED");

    private RectTransform _panel = null!;
    private SceneObject _choiceRow = null!;
    private FontFace? _font;

    public Canvas Canvas { get; private set; } = null!;

    public UI.Text Message { get; private set; } = null!;

    public Button AllowButton { get; private set; } = null!;

    public Button DenyButton { get; private set; } = null!;

    /// <summary>Shown from the second time a permission is asked; when on, "Deny" means "don't ask again".</summary>
    public Toggle DontAskAgain { get; private set; } = null!;

    /// <summary>The question on screen, or null while the dialog is hidden.</summary>
    public PermissionQuestion? Question { get; private set; }

    /// <summary>An ask handler for <see cref="PermissionState.AskHandler"/> that shows questions in this player's dialog,
    /// made on the first question (and again if it was destroyed).</summary>
    public static Action<PermissionQuestion> AskerFor(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        PermissionDialog? dialog = null;
        return question =>
        {
            if (dialog is null || dialog.IsDestroyed)
            {
                dialog = Create(player);
            }
            dialog.Show(question);
        };
    }

    /// <exception cref="InvalidOperationException">Another question is on screen.</exception>
    public void Show(PermissionQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        if (Question is { IsAnswered: false })
        {
            throw new InvalidOperationException($"The permission dialog is showing {Question.Permission}; {question.Permission} must wait.");
        }
        Question = question;
        Message.Value = $"Allow {Player.Application.ProductName} to access {PermissionNames.PlainName(question.Permission)}?";
        DontAskAgain.IsOn = false;
        _choiceRow.SetActive(question.AskedBefore);
        _panel.SizeDelta = new Vector2(PanelWidth, PanelHeight + (question.AskedBefore ? ChoiceHeight : 0f));
        SceneObject.SetActive(true);
    }

    // A question can also be answered without the dialog, by code holding it.
    protected internal override void OnUpdate()
    {
        if (Question is { IsAnswered: true })
        {
            Question = null;
            SceneObject.SetActive(false);
        }
    }

    protected internal override void OnDestroy()
    {
        // Like the system cancelling its dialog: an open question counts as refused, so the requester hears back.
        if (Question is { IsAnswered: false } open && !Player.HasQuit)
        {
            Question = null;
            open.Answer(PermissionAnswer.Denied);
        }
    }

    private static PermissionDialog Create(Player player)
    {
        var root = player.CreateInterfaceObject(ObjectName);
        player.Scenes.KeepAcrossLoads(root);
        var dialog = root.AddComponent<PermissionDialog>();
        dialog.Build();
        root.SetActive(false);
        return dialog;
    }

    private void Build()
    {
        _font = LoadFont();
        Canvas = SceneObject.AddComponent<Canvas>();
        Canvas.SortOrder = DialogSortOrder;
        Canvas.ReferenceWidth = 1280;
        Canvas.ReferenceHeight = 720;
        Canvas.MatchWidthOrHeight = 1;

        var dim = Place("Dim", Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        dim.Fill();
        dim.SceneObject.AddComponent<Image>().Color = s_dim;

        var centre = new Vector2(0.5f, 0.5f);
        _panel = Place("Panel", dim, centre, centre, Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        _panel.SceneObject.AddComponent<Image>().Color = s_panel;

        var message = Place("Message", _panel, Vector2.Zero, Vector2.Zero, new Vector2(50, 40), new Vector2(PanelWidth - 100, 150));
        Message = Label(message, 30, TextAlignment.MiddleCenter);

        _choiceRow = BuildChoice();

        var corner = Vector2.One;
        DenyButton = BuildButton("Deny", new Vector2(-270, -35), s_quiet, s_ink);
        AllowButton = BuildButton("Allow", new Vector2(-40, -35), s_accent, Color.White);
        DenyButton.Clicked.AddListener(() => Finish(DontAskAgain.IsOn && _choiceRow.ActiveSelf ? PermissionAnswer.DeniedDontAskAgain : PermissionAnswer.Denied));
        AllowButton.Clicked.AddListener(() => Finish(PermissionAnswer.Granted));

        Button BuildButton(string caption, Vector2 position, Color fill, Color ink)
        {
            var box = Place(caption, _panel, corner, corner, position, new Vector2(210, 70));
            box.SceneObject.AddComponent<Image>().Color = fill;
            var button = box.SceneObject.AddComponent<Button>();
            var text = Place("Caption", box, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            text.Fill();
            var label = Label(text, 28, TextAlignment.MiddleCenter);
            label.Value = caption;
            label.Color = ink;
            return button;
        }
    }

    /// <summary>The "Don't ask again" row: a check box and its label, the whole row clickable.</summary>
    private SceneObject BuildChoice()
    {
        var row = Place("DontAskAgain", _panel, Vector2.Zero, Vector2.Zero, new Vector2(50, 200), new Vector2(PanelWidth - 100, 56));
        // Clear but hit, so a press anywhere on the row flips the choice.
        row.SceneObject.AddComponent<Image>().Color = Color.Clear;
        DontAskAgain = row.SceneObject.AddComponent<Toggle>();

        var left = new Vector2(0f, 0.5f);
        var box = Place("Box", row, left, left, Vector2.Zero, new Vector2(40, 40));
        box.SceneObject.AddComponent<Image>().Color = s_ink;
        var inside = Place("Inside", box, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        inside.SceneObject.AddComponent<Image>().Color = s_panel;
        var check = Place("Check", box, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        var mark = check.SceneObject.AddComponent<Image>();
        mark.Color = s_accent;
        DontAskAgain.Checkmark = mark;
        DontAskAgain.TargetGraphic = box.SceneObject.GetComponent<Image>();

        var caption = Place("Caption", row, left, left, new Vector2(60, 0), new Vector2(PanelWidth - 160, 56));
        Label(caption, 26, TextAlignment.MiddleLeft).Value = "Don't ask again";
        return row.SceneObject;
    }

    private void Finish(PermissionAnswer answer)
    {
        var question = Question;
        if (question is null)
        {
            return;
        }
        Question = null;
        SceneObject.SetActive(false);
        // The answer may show the next question in this dialog at once.
        question.Answer(answer);
    }

    private UI.Text Label(RectTransform box, float size, TextAlignment alignment)
    {
        var text = box.SceneObject.AddComponent<UI.Text>();
        text.Font = _font;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Wrap = true;
        text.Color = s_ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> of its parent, with its <paramref name="pivot"/> there.</summary>
    private RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = Player.CreateInterfaceObject(name, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private FontFace? LoadFont()
    {
        try
        {
            return Player.Package is { } package && package.TryReadAsset(FontAsset, out var bytes) ? FontFace.Load(FontAsset, bytes) : null;
        }
        catch (Exception error) when (error is InvalidDataException or PackageException)
        {
            Player.Log.Warning($"The permission dialog draws without its font {FontAsset}: {error.Message}");
            return null;
        }
    }
}
