/*
 * Declares the events that the one-finger and two-finger steps raise. They are static, so a
 * subscription is not tied to one recogniser and keeps its subscriber referenced until removed.
 */
namespace Orvik;

public sealed partial class TouchInput
{
    public static event TouchHandler? OnTouchStart;
    public static event TouchHandler? OnTouchDown;
    public static event TouchHandler? OnTouchUp;
    public static event TouchHandler? OnSimpleTap;
    public static event TouchHandler? OnDoubleTap;
    public static event TouchHandler? OnLongTapStart;
    public static event TouchHandler? OnLongTap;
    public static event TouchHandler? OnLongTapEnd;

    /// <summary>
    /// OnSwipe passes the movement of this frame, with a length of 0; the length and vector of the
    /// whole swipe come with OnSwipeEnd.
    /// </summary>
    public static event SwipeHandler? OnSwipeStart;
    public static event SwipeHandler? OnSwipe;
    public static event SwipeHandler? OnSwipeEnd;

    public static event Touch2FingersHandler? OnTouchStart2Fingers;
    public static event Touch2FingersHandler? OnTouchDown2Fingers;
    public static event Touch2FingersHandler? OnTouchUp2Fingers;
    public static event Touch2FingersHandler? OnSimpleTap2Fingers;
    public static event Touch2FingersHandler? OnDoubleTap2Fingers;
    public static event Touch2FingersHandler? OnLongTapStart2Fingers;
    public static event Touch2FingersHandler? OnLongTap2Fingers;
    public static event Touch2FingersHandler? OnLongTapEnd2Fingers;

    public static event Swipe2FingersHandler? OnSwipe2Fingers;
    public static event PinchHandler? OnPinch;
    public static event TwistHandler? OnTwist;
}
