namespace Orvik;

/// <summary>The gesture a finger, or a pair of fingers, is taking part in, as the gesture recogniser has classified it so far.</summary>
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
