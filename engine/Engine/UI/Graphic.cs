using Tidepool.Engine.Render;

namespace Tidepool.Engine.UI;

/// <summary>
/// Something an interface object draws inside its rectangle. The interface pass draws every enabled graphic
/// under a canvas; those with <see cref="RaycastTarget"/> also take pointer hits.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False lets pointers pass through to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>The nearest canvas above this graphic (or on its object), or null when it has none.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Multiplies <see cref="Color"/> when drawn; selectables tint their target graphic with it.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: the graphic's colour under its tint.</summary>
    protected Color DrawColor => Color * Tint;

    /// <summary>Draws the graphic; <paramref name="screenRect"/> is its rectangle in device pixels.</summary>
    protected internal abstract void Draw(IRenderer renderer, Rect screenRect, Canvas canvas);
}
