namespace Tidepool.Engine.UI;

/// <summary>
/// An interface control that a pointer presses: it tints its <see cref="TargetGraphic"/> (the graphic on its
/// own object when none is set) by state, pressed over highlighted over normal, and disabled while not
/// <see cref="Interactable"/>.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Graphic? _tinted;
    private int _pointersPressing;
    private int _pointersOver;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pointersPressing > 0;

    public bool IsHighlighted => _pointersOver > 0;

    /// <summary>True when pointer input should act on the control now.</summary>
    protected bool CanInteract => Interactable && IsActiveAndEnabled;

    void IPointerDownHandler.OnPointerDown(Pointer pointer)
    {
        _pointersPressing++;
        ApplyTint();
        if (CanInteract)
        {
            OnPressed(pointer);
        }
    }

    void IPointerUpHandler.OnPointerUp(Pointer pointer)
    {
        _pointersPressing = Math.Max(0, _pointersPressing - 1);
        ApplyTint();
    }

    void IPointerEnterHandler.OnPointerEnter(Pointer pointer)
    {
        _pointersOver++;
        ApplyTint();
    }

    void IPointerExitHandler.OnPointerExit(Pointer pointer)
    {
        _pointersOver = Math.Max(0, _pointersOver - 1);
        ApplyTint();
    }

    /// <summary>Called when a pointer presses the control while it is interactable.</summary>
    protected virtual void OnPressed(Pointer pointer)
    {
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnStart() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pointersPressing = 0;
        _pointersOver = 0;
        ClearTint();
    }

    private void ApplyTint()
    {
        if (SceneObject is null || !IsActiveAndEnabled)
        {
            return;
        }
        var target = _targetGraphic ?? SceneObject.GetComponent<Graphic>();
        if (target != _tinted)
        {
            ClearTint();
            _tinted = target;
        }
        if (target is not null)
        {
            target.Tint = !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHighlighted ? HighlightedColor : NormalColor;
        }
    }

    private void ClearTint()
    {
        if (_tinted is not null)
        {
            _tinted.Tint = Color.White;
            _tinted = null;
        }
    }
}
