using System.Numerics;

namespace Tidepool.Engine.UI;

/// <summary>
/// The root of interface objects drawn over the device screen. Its rectangle covers the whole screen in
/// interface units (screen pixels divided by <see cref="ScaleFactor"/>); the rectangle transforms below it
/// are placed inside it. Canvases draw in ascending <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    /// <summary>
    /// Device pixels per interface unit. With a reference resolution it follows the screen instead, and the
    /// value set here comes back when the reference is cleared.
    /// </summary>
    public float ScaleFactor
    {
        get => HasReferenceResolution ? ReferenceScale() : _scaleFactor;
        set => _scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor must be positive.");
    }

    /// <summary>Interface width the layout was made for; 0 leaves the scale factor as set.</summary>
    public float ReferenceWidth { get; set; }

    /// <summary>Interface height the layout was made for; 0 leaves the scale factor as set.</summary>
    public float ReferenceHeight { get; set; }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends the two in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    public int SortOrder { get; set; }

    public bool HasReferenceResolution => ReferenceWidth > 0 && ReferenceHeight > 0;

    /// <summary>The whole screen in interface units.</summary>
    public Rect Rect
    {
        get
        {
            var screen = Player.Interface.ScreenSize;
            var scale = ScaleFactor;
            return new Rect(0, 0, screen.X / scale, screen.Y / scale);
        }
    }

    /// <summary>The rectangle of an object below this canvas, in interface units.</summary>
    /// <exception cref="ArgumentException">The object is not below this canvas.</exception>
    public Rect GetRect(RectTransform rectTransform) => RectOf(rectTransform);

    /// <summary>The rectangle of an object below this canvas, in device pixels.</summary>
    /// <exception cref="ArgumentException">The object is not below this canvas.</exception>
    public Rect GetScreenRect(RectTransform rectTransform) => ToScreen(RectOf(rectTransform));

    public Vector2 ScreenToInterface(Vector2 screenPoint) => screenPoint / ScaleFactor;

    public Vector2 InterfaceToScreen(Vector2 interfacePoint) => interfacePoint * ScaleFactor;

    /// <summary>Converts a rectangle in interface units to device pixels.</summary>
    public Rect ToScreen(Rect interfaceRect)
    {
        var scale = ScaleFactor;
        return new Rect(interfaceRect.X * scale, interfaceRect.Y * scale, interfaceRect.Width * scale, interfaceRect.Height * scale);
    }

    protected internal override void OnEnable() => Player.Interface.Register(this);

    protected internal override void OnDisable() => Player.Interface.Unregister(this);

    private Rect RectOf(Transform transform)
    {
        if (transform == Transform)
        {
            return Rect;
        }
        var parent = transform.Parent
            ?? throw new ArgumentException($"{transform.SceneObject.Name} is not below the canvas {Name}.", nameof(transform));
        var parentRect = RectOf(parent);
        return transform is RectTransform rectTransform ? rectTransform.PlaceIn(parentRect) : parentRect;
    }

    private float ReferenceScale()
    {
        var screen = Player.Interface.ScreenSize;
        var byWidth = MathF.Log2(screen.X / ReferenceWidth);
        var byHeight = MathF.Log2(screen.Y / ReferenceHeight);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * match));
    }
}
