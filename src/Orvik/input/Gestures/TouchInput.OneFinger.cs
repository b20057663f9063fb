/*
 * Classifies one finger's touch as a tap, long tap or swipe and raises the matching events.
 * OneFingerStep takes a finger's record for the current frame: a new finger starts as a Tap, which
 * can become a LongTap or a Swipe but does not change between those two. EndFinger raises the
 * closing events and frees the slot. While the finger belongs to a running two-finger gesture,
 * only its OnTouchStart can be raised here.
 */
using System.Numerics;
using Tidepool.Engine.Input;

namespace Orvik;

public sealed partial class TouchInput
{
    private void OneFingerStep(int slot, Finger finger)
    {
        var id = finger.fingerIndex;
        if (finger.gesture == GestureType.None && finger.phase == TouchPhase.Began)
        {
            finger.gesture = GestureType.Tap;
            finger.startPosition = finger.position;
            OnTouchStart?.Invoke(id, finger.position);
        }
        if (m_twoFinger.currentGesture != GestureType.None && (slot == m_twoFinger.finger0 || slot == m_twoFinger.finger1))
        {
            return;
        }
        if (finger.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            EndFinger(slot, finger);
            return;
        }
        // A finger of a pinch or twist that outlives it is not starting a long tap or a swipe of its own.
        if (finger.joinedTwoFingerGesture && finger.gesture == GestureType.Tap)
        {
            OnTouchDown?.Invoke(id, finger.position);
            return;
        }
        var becameLongTap = false;
        // Needs a Stationary frame, not just elapsed time. OnLongTap follows OnLongTapStart in the
        // same frame.
        if (finger.phase == TouchPhase.Stationary && finger.gesture == GestureType.Tap && Now - finger.startActionTime >= longTapTime)
        {
            finger.gesture = GestureType.LongTap;
            becameLongTap = true;
            OnLongTapStart?.Invoke(id, finger.position);
        }
        // Squared distances are compared, which avoids a square root: with a tolerance of 15
        // pixels, a finger 16 away gives 256 > 225 and starts a swipe.
        if (!becameLongTap && finger.gesture == GestureType.Tap
            && Vector2.DistanceSquared(finger.position, finger.startPosition) > stationnaryTolerance * stationnaryTolerance)
        {
            finger.gesture = GestureType.Swipe;
            OnSwipeStart?.Invoke(id, finger.startPosition, finger.position, SwipeType.None, 0, Vector2.Zero);
        }
        if (finger.gesture == GestureType.Swipe)
        {
            OnSwipe?.Invoke(id, finger.startPosition, finger.position, GetSwipe(finger.deltaPosition), 0, finger.deltaPosition);
        }
        else if (finger.gesture == GestureType.LongTap)
        {
            OnLongTap?.Invoke(id, finger.position);
        }
        OnTouchDown?.Invoke(id, finger.position);
    }

    private void EndFinger(int slot, Finger finger)
    {
        var id = finger.fingerIndex;
        switch (finger.gesture)
        {
            case GestureType.Swipe:
                var vector = finger.position - finger.startPosition;
                OnSwipeEnd?.Invoke(id, finger.startPosition, finger.position, GetSwipe(vector), vector.Length(), vector);
                break;
            case GestureType.LongTap:
                OnLongTapEnd?.Invoke(id, finger.position);
                break;
            // Must come before the tap-count cases, or lifting a finger after a pinch would also
            // report a tap.
            case GestureType.Tap when finger.joinedTwoFingerGesture:
                break;
            case GestureType.Tap when finger.tapCount < 2:
                OnSimpleTap?.Invoke(id, finger.position);
                break;
            // Reached with a tapCount of 2 or more, so a third quick tap is reported as a double
            // tap too.
            case GestureType.Tap:
                OnDoubleTap?.Invoke(id, finger.position);
                break;
        }
        OnTouchUp?.Invoke(id, finger.position);
        m_fingers[slot] = null;
    }

    /// <summary>The direction of a movement: an axis when it lies within <see cref="swipeTolerance"/> (a cosine) of one, else Other.</summary>
    public SwipeType GetSwipe(Vector2 movement)
    {
        // With a tolerance of 0.85, (1, 4) normalises to about (0.24, 0.97) and is Up, while (3,
        // 4) gives (0.6, 0.8) and is Other. No movement stays zero, which is Other for a positive
        // tolerance.
        var v = SafeNormalize(movement);
        if (MathF.Abs(v.Y) > MathF.Abs(v.X))
        {
            return v.Y >= swipeTolerance ? SwipeType.Up : -v.Y >= swipeTolerance ? SwipeType.Down : SwipeType.Other;
        }
        return v.X >= swipeTolerance ? SwipeType.Right : -v.X >= swipeTolerance ? SwipeType.Left : SwipeType.Other;
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector2.Zero;
    }
}
