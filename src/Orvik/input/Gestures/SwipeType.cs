namespace Orvik;

/// <summary>A swipe's direction on the screen; <see cref="Other"/> for one too far from every axis (see <c>swipeTolerance</c>).</summary>
public enum SwipeType
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
    Other = 5,
}
