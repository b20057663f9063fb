namespace Tidepool.Engine.Render;

/// <summary>
/// Render queue numbers: renderers draw in ascending queue, ties in the order they were enabled. Queues above
/// <see cref="OpaqueLast"/> hold see-through things: they blend over what was drawn and do not hide what is drawn
/// after them, so there the queue alone decides what lies on top.
/// </summary>
public static class RenderQueues
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>The last queue that writes depth.</summary>
    public const int OpaqueLast = 2500;

    public const int Transparent = 3000;
    public const int Overlay = 4000;

    public static bool IsTransparent(int queue) => queue > OpaqueLast;
}
