/*
 * Recognises gestures made by a pair of fingers, with the state kept in m_twoFinger between
 * frames. TwoFingerStep has TryTakeFingers start a pair or find the running one, refreshes the
 * midpoint and distance, then either continues the gesture or ends it when a finger lifts or is
 * cancelled. A pair starts as a Tap and may become a LongTap, Swipe, Pinch or Twist; a
 * currentGesture of None means no pair is active, and OneFingerStep relies on that to handle the
 * fingers singly.
 */
using System.Numerics;
using Tidepool.Engine.Input;

namespace Orvik;

public sealed partial class TouchInput
{
    private void TwoFingerStep()
    {
        var g = m_twoFinger;
        if (!TryTakeFingers(g, out var a, out var b))
        {
            return;
        }
        var now = Now;
        g.timeSinceStartAction = now - g.startTimeAction;
        g.position = (a.position + b.position) * 0.5f;
        g.deltaPosition = g.position - g.oldPosition;
        g.fingerDistance = Vector2.Distance(a.position, b.position);
        if (a.phase == TouchPhase.Canceled || b.phase == TouchPhase.Canceled)
        {
            // Cancel skips the continuing step and matches neither branch below, so the pair ends
            // with OnTouchUp2Fingers alone and no tap.
            g.currentGesture = GestureType.Cancel;
        }
        if (a.phase != TouchPhase.Ended && b.phase != TouchPhase.Ended && g.currentGesture != GestureType.Cancel)
        {
            ContinueTwoFingers(g, a, b, now);
            return;
        }
        if (g.currentGesture == GestureType.LongTap)
        {
            OnLongTapEnd2Fingers?.Invoke(g.position);
        }
        else if (g.currentGesture == GestureType.Tap)
        {
            // One finger with a single tap is enough to make it a simple tap; a double tap needs a
            // count of at least 2 on both.
            if (a.tapCount < 2 || b.tapCount < 2)
            {
                OnSimpleTap2Fingers?.Invoke(g.position);
            }
            else
            {
                OnDoubleTap2Fingers?.Invoke(g.position);
            }
        }
        g.currentGesture = GestureType.None;
        OnTouchUp2Fingers?.Invoke(g.position);
    }

    /// <summary>Starts a gesture on the first two fingers, or finds the fingers of the one in progress by their ids.</summary>
    private bool TryTakeFingers(TwoFingerGesture g, out Finger a, out Finger b)
    {
        a = b = null!;
        if (g.currentGesture != GestureType.None)
        {
            // Slots may have been reordered since the last frame, so the pair is located by id.
            g.finger0 = SlotOf(g.finger0Id);
            g.finger1 = SlotOf(g.finger1Id);
            if (g.finger0 < 0 || g.finger1 < 0)
            {
                return false;
            }
            a = m_fingers[g.finger0]!;
            b = m_fingers[g.finger1]!;
            return true;
        }
        g.finger0 = NextSlot(0);
        g.finger1 = g.finger0 < 0 ? -1 : NextSlot(g.finger0 + 1);
        if (g.finger0 < 0 || g.finger1 < 0)
        {
            return false;
        }
        a = m_fingers[g.finger0]!;
        b = m_fingers[g.finger1]!;
        // Unless switching is allowed, a finger already swiping keeps its one-finger swipe and no
        // pair is formed.
        if (!allowSwipeSwitch2Finger && (a.gesture == GestureType.Swipe || b.gesture == GestureType.Swipe))
        {
            return false;
        }
        a.joinedTwoFingerGesture = b.joinedTwoFingerGesture = true;
        g.finger0Id = a.fingerIndex;
        g.finger1Id = b.fingerIndex;
        g.startTimeAction = Now;
        g.currentGesture = GestureType.Tap;
        // Moves each finger's own start too, so a one-finger swipe that goes on after the pair
        // ends is measured from here.
        a.startPosition = a.oldPosition = a.position;
        b.startPosition = b.oldPosition = b.position;
        g.oldFingerDistance = Vector2.Distance(a.position, b.position);
        g.startPosition = g.position = g.oldPosition = (a.position + b.position) * 0.5f;
        g.deltaPosition = Vector2.Zero;
        OnTouchStart2Fingers?.Invoke(g.position);
        return true;
    }

    private void ContinueTwoFingers(TwoFingerGesture g, Finger a, Finger b, float now)
    {
        // Squared, in pixels, as is the parameter of TrySwipe2Fingers; compare it with squared
        // distances only.
        var tolerance = stationnaryTolerance * stationnaryTolerance;
        if (g.currentGesture == GestureType.Tap && g.timeSinceStartAction >= longTapTime
            && Vector2.DistanceSquared(a.position, a.startPosition) <= tolerance && Vector2.DistanceSquared(b.position, b.startPosition) <= tolerance)
        {
            g.currentGesture = GestureType.LongTap;
            OnLongTapStart2Fingers?.Invoke(g.position);
        }
        if (a.phase == TouchPhase.Moved || b.phase == TouchPhase.Moved)
        {
            // The three tests run in turn on the same frame and more than one can raise its event;
            // the last to pass sets currentGesture. They read the old positions, so those are
            // updated only afterwards.
            TrySwipe2Fingers(g, a, b, now, tolerance);
            TryPinch(g, a, b, now);
            TryTwist(g, a, b, now);
        }
        else if (g.currentGesture == GestureType.LongTap)
        {
            OnLongTap2Fingers?.Invoke(g.position);
        }
        OnTouchDown2Fingers?.Invoke(g.position);
        a.oldPosition = a.position;
        b.oldPosition = b.position;
        g.oldFingerDistance = g.fingerDistance;
        g.oldPosition = g.position;
        g.oldGesture = g.currentGesture;
    }

    private void TrySwipe2Fingers(TwoFingerGesture g, Finger a, Finger b, float now, float tolerance)
    {
        // The midpoint must leave the tolerance circle to start a swipe; once swiping, this
        // distance is no longer tested.
        if (Vector2.DistanceSquared(g.position, g.startPosition) < tolerance && g.currentGesture != GestureType.Swipe)
        {
            return;
        }
        var r = GetSwipe(a.position - a.oldPosition);
        var t = GetSwipe(b.position - b.oldPosition);
        // Both fingers must move in the same axis direction this frame. If one rests, its
        // direction is Other for a positive tolerance, so the swipe reports nothing.
        if (r != t || r == SwipeType.Other)
        {
            return;
        }
        EndLongTapFor(g, now);
        g.currentGesture = GestureType.Swipe;
        OnSwipe2Fingers?.Invoke(g.deltaPosition.Length(), r);
    }

    private void TryPinch(TwoFingerGesture g, Finger a, Finger b, float now)
    {
        var deltaPinch = g.fingerDistance - Vector2.Distance(a.oldPosition, b.oldPosition);
        // Starting a pinch takes both a large enough change of distance and opposed movement along
        // the finger line; a running pinch reports any change. Fingers going from 10 to 14 pixels
        // apart give +4.
        if (g.currentGesture != GestureType.Pinch && !(MathF.Abs(deltaPinch) >= minPinchLength && IsMoveAxisEqualTwoFingerAxis(a, b)))
        {
            return;
        }
        EndLongTapFor(g, now);
        g.currentGesture = GestureType.Pinch;
        if (deltaPinch != 0)
        {
            OnPinch?.Invoke(deltaPinch);
        }
    }

    private void TryTwist(TwoFingerGesture g, Finger a, Finger b, float now)
    {
        var o = a.oldPosition - b.oldPosition;
        var c = a.position - b.position;
        var angle = TwistAngle(o, c);
        if (g.currentGesture != GestureType.Twist && MathF.Abs(angle) < minTwistAngle)
        {
            return;
        }
        EndLongTapFor(g, now);
        g.currentGesture = GestureType.Twist;
        // The cross product gives the sign the angle lacks: turning from (1, 0) to (0, 1) gives 1,
        // so +90 degrees, counter-clockwise. A running twist also reports an angle of 0.
        OnTwist?.Invoke((o.X * c.Y) - (o.Y * c.X) >= 0 ? angle : -angle);
    }

    /// <summary>The unsigned angle in degrees between the old and the current finger line.</summary>
    private static float TwistAngle(Vector2 o, Vector2 c)
    {
        if ((o - c).LengthSquared() < 1e-10f)
        {
            return 0;
        }
        var lengths = o.Length() * c.Length();
        if (lengths < 1e-15f)
        {
            return 0;
        }
        // Rounding can push the cosine just past 1, where Acos would return NaN, hence the clamp;
        // the factor converts radians to degrees.
        return MathF.Acos(Math.Clamp(Vector2.Dot(o, c) / lengths, -1f, 1f)) * 57.29578f;
    }

    /// <summary>True when the two fingers move apart or together along the line joining them.</summary>
    private bool IsMoveAxisEqualTwoFingerAxis(Finger a, Finger b)
    {
        // With fingers at (0, 0) and (10, 0), moves to (-2, 0) and (12, 0) give dA = -1 and dB =
        // 1, so they part along the line. A resting finger gives 0, which fails for a positive
        // tolerance.
        var axis = SafeNormalize(b.oldPosition - a.oldPosition);
        var dA = Vector2.Dot(axis, SafeNormalize(a.position - a.oldPosition));
        var dB = Vector2.Dot(axis, SafeNormalize(b.position - b.oldPosition));
        return (dA >= swipeTolerance && dB <= -swipeTolerance) || (dA <= -swipeTolerance && dB >= swipeTolerance);
    }

    private void EndLongTapFor(TwoFingerGesture g, float now)
    {
        // Tests the previous frame's gesture, so that a long tap turning into a swipe, pinch or
        // twist is closed before the new event is raised.
        if (g.oldGesture == GestureType.LongTap)
        {
            OnLongTapEnd2Fingers?.Invoke(g.position);
            g.startTimeAction = now;
        }
    }

    private int NextSlot(int from)
    {
        for (var slot = from; slot < MaxFinger; slot++)
        {
            if (m_fingers[slot] is not null)
            {
                return slot;
            }
        }
        return -1;
    }
}
