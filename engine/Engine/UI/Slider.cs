using System.Numerics;

namespace Tidepool.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along a track:
/// the parent rectangle of the handle (else of the fill, else the slider's own). The slider moves the anchors of
/// <see cref="FillRect"/> and <see cref="HandleRect"/> to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    /// <summary>Raised with the new value whenever it changes, by a pointer or by code.</summary>
    public InterfaceEvent<float> ValueChanged { get; } = new();

    /// <summary>The value, kept within the range (and rounded with <see cref="WholeNumbers"/>) whatever order the fields are set in.</summary>
    public float Value
    {
        get => Normalize(_value);
        set => SetValue(value, notify: true);
    }

    public float MinValue
    {
        get => _minValue;
        set => ChangeRange(ref _minValue, value);
    }

    public float MaxValue
    {
        get => _maxValue;
        set => ChangeRange(ref _maxValue, value);
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value along its parent.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value as a fraction of the range, from 0 at the minimum to 1 at the maximum.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    void IDragHandler.OnDrag(Pointer pointer)
    {
        if (CanInteract)
        {
            SetFromPointer(pointer.Position);
        }
    }

    protected override void OnPressed(Pointer pointer) => SetFromPointer(pointer.Position);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetValue(float value, bool notify)
    {
        var before = Value;
        _value = value;
        var after = Value;
        UpdateVisuals();
        if (notify && after != before)
        {
            ValueChanged.Invoke(after);
        }
    }

    private void ChangeRange(ref float bound, float value)
    {
        bound = value;
        UpdateVisuals();
    }

    private float Normalize(float value)
    {
        if (WholeNumbers)
        {
            value = MathF.Round(value, MidpointRounding.AwayFromZero);
        }
        return Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = Track();
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (track is null || canvas is null)
        {
            return;
        }
        var rect = canvas.GetScreenRect(track);
        var alongX = rect.Width > 0 ? (screenPoint.X - rect.X) / rect.Width : 0f;
        var alongY = rect.Height > 0 ? (screenPoint.Y - rect.Y) / rect.Height : 0f;
        var fraction = Direction switch
        {
            SliderDirection.LeftToRight => alongX,
            SliderDirection.RightToLeft => 1f - alongX,
            SliderDirection.TopToBottom => alongY,
            _ => 1f - alongY,
        };
        Value = MinValue + (Math.Clamp(fraction, 0f, 1f) * (MaxValue - MinValue));
    }

    private RectTransform? Track() =>
        _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform ?? SceneObject.RectTransform;

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (_fillRect is not null)
        {
            var (from, to) = reversed ? (1f - t, 1f) : (0f, t);
            _fillRect.AnchorMin = vertical ? new Vector2(0, from) : new Vector2(from, 0);
            _fillRect.AnchorMax = vertical ? new Vector2(1, to) : new Vector2(to, 1);
        }
        if (_handleRect is not null)
        {
            var at = reversed ? 1f - t : t;
            _handleRect.AnchorMin = vertical ? new Vector2(0, at) : new Vector2(at, 0);
            _handleRect.AnchorMax = vertical ? new Vector2(1, at) : new Vector2(at, 1);
        }
    }
}
