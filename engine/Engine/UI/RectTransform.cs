using System.Numerics;

namespace Tidepool.Engine.UI;

/// <summary>
/// The transform of an interface object: a rectangle placed inside its parent's rectangle by anchors, a pivot,
/// an anchored position and a size delta. Interface space has y pointing down: anchor (0, 0) is the parent's
/// top-left corner and (1, 1) its bottom-right.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position, from (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in interface units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the stretch between the anchors; with both anchors at one point it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Width and height in interface units as placed in the parent; a canvas's object covers the screen.</summary>
    public Vector2 Size => SceneObject.GetComponent<Canvas>() is { } canvas ? canvas.Rect.Size : (SizeOfParent(Parent) * (AnchorMax - AnchorMin)) + SizeDelta;

    /// <summary>Gives the rectangle this width and height, keeping its anchors (only the size delta changes).</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size) => SizeDelta = size - (SizeOfParent(Parent) * (AnchorMax - AnchorMin));

    /// <summary>This rectangle, given the rectangle of its parent in the same units.</summary>
    public Rect PlaceIn(Rect parent)
    {
        var min = new Vector2(parent.X + (AnchorMin.X * parent.Width), parent.Y + (AnchorMin.Y * parent.Height));
        var max = new Vector2(parent.X + (AnchorMax.X * parent.Width), parent.Y + (AnchorMax.Y * parent.Height));
        var size = max - min + SizeDelta;
        var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
        return new Rect(pivotPoint.X - (Pivot.X * size.X), pivotPoint.Y - (Pivot.Y * size.Y), size.X, size.Y);
    }

    // An ordinary transform between interface objects passes its parent's rectangle on unchanged.
    private static Vector2 SizeOfParent(Transform? parent) => parent switch
    {
        null => Vector2.Zero,
        RectTransform rect => rect.Size,
        _ => SizeOfParent(parent.Parent),
    };
}
