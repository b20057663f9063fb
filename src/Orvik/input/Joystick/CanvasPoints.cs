using System.Numerics;
using Tidepool.Engine.UI;

namespace Orvik;

/// <summary>
/// Conversions between the input's screen pixels (y up) and the interface's rectangles (device pixels and
/// interface units, y down), so joysticks can keep to y-up positions throughout.
/// </summary>
internal static class CanvasPoints
{
    /// <summary>A y-up screen point in the canvas's interface units, y down.</summary>
    public static Vector2 ToInterface(Canvas canvas, Vector2 screenPoint)
    {
        var screen = canvas.Player.Interface.ScreenSize;
        return canvas.ScreenToInterface(new Vector2(screenPoint.X, screen.Y - screenPoint.Y));
    }

    /// <summary>An anchored position, y up.</summary>
    public static Vector2 GetAnchored(RectTransform rect) => new(rect.AnchoredPosition.X, -rect.AnchoredPosition.Y);

    public static void SetAnchored(RectTransform rect, Vector2 anchored) => rect.AnchoredPosition = new Vector2(anchored.X, -anchored.Y);

    /// <summary>Moves the rectangle so that its pivot lies under the screen point; returns its new anchored position, y up.</summary>
    public static Vector2 PlaceAt(Canvas canvas, RectTransform rect, Vector2 screenPoint)
    {
        var box = canvas.GetRect(rect);
        var pivot = new Vector2(box.X + (rect.Pivot.X * box.Width), box.Y + (rect.Pivot.Y * box.Height));
        rect.AnchoredPosition += ToInterface(canvas, screenPoint) - pivot;
        return GetAnchored(rect);
    }

    /// <summary>Whether the y-up screen point lies inside the rectangle.</summary>
    public static bool Contains(Canvas canvas, RectTransform rect, Vector2 screenPoint) =>
        canvas.GetRect(rect).Contains(ToInterface(canvas, screenPoint));
}
