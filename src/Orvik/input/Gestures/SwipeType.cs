namespace Orvik;

public enum SwipeType
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
    Other = 5,
}
