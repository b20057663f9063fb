using System.Numerics;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Where the device screen sits in the window: scaled to fit, centred, with bars along the spare sides.
/// </summary>
internal readonly record struct Letterbox(float Scale, Rect Destination)
{
    public static Letterbox Fit(int deviceWidth, int deviceHeight, int windowWidth, int windowHeight)
    {
        // A minimised window reports no size; a 1x1 window keeps the scale finite.
        float width = Math.Max(1, windowWidth);
        float height = Math.Max(1, windowHeight);
        var scale = MathF.Min(width / deviceWidth, height / deviceHeight);
        var drawnWidth = deviceWidth * scale;
        var drawnHeight = deviceHeight * scale;
        return new Letterbox(scale, new Rect((width - drawnWidth) / 2, (height - drawnHeight) / 2, drawnWidth, drawnHeight));
    }

    public Vector2 ToDevice(Vector2 windowPoint) =>
        new((windowPoint.X - Destination.X) / Scale, (windowPoint.Y - Destination.Y) / Scale);

    public Vector2 ToWindow(Vector2 devicePoint) =>
        new(Destination.X + (devicePoint.X * Scale), Destination.Y + (devicePoint.Y * Scale));
}
