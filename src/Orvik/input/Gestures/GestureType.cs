namespace Orvik;

public enum GestureType
{
    None = 0,
    Tap = 1,
    LongTap = 2,
    Swipe = 3,
    Pinch = 4,
    Twist = 5,
    Cancel = 6,
}
