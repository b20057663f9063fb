/*
 * Fills m_fingers, the slots the gesture steps read, from the touch list or from the left mouse
 * button. UpdateFromTouches rebuilds the slots in touch-list order, so a finger's slot can change
 * between frames while its record, found by id, stays the same. SlotOf therefore turns an id
 * remembered across frames back into the current slot.
 */
using Tidepool.Engine.Input;

namespace Orvik;

public sealed partial class TouchInput
{
    /// <summary>Refills the slots from this frame's touches, finding each finger's record by its id.</summary>
    private void UpdateFromTouches(int n)
    {
        // The old records are set aside before the slots are cleared; one whose id is no longer
        // among the touches is not copied back and is forgotten. The count n must not exceed
        // MaxFinger.
        Array.Copy(m_fingers, m_tmpArray, MaxFinger);
        Array.Clear(m_fingers);
        var touches = Player.Input.Touches;
        for (var i = 0; i < n; i++)
        {
            var touch = touches[i];
            var finger = FindById(m_tmpArray, touch.FingerId);
            if (finger is not null)
            {
                finger.phase = touch.Phase;
            }
            else
            {
                // An unknown id counts as Began whatever phase the platform reports, because
                // OneFingerStep starts a tap only from that phase.
                finger = new Finger { fingerIndex = touch.FingerId, phase = TouchPhase.Began, gesture = GestureType.None, startActionTime = Now };
            }
            m_fingers[i] = finger;
            finger.position = ToScreen(touch.Position);
            finger.deltaPosition = FlipY(touch.Delta);
            finger.tapCount = touch.TapCount;
            finger.deltaTime = touch.DeltaTime;
            finger.touchCount = n;
        }
    }

    /// <summary>The left mouse button as the finger in slot 0.</summary>
    private void UpdateFromMouse(int n)
    {
        for (var slot = n; slot < MaxFinger; slot++)
        {
            m_fingers[slot] = null;
        }
        if (n == 0)
        {
            return;
        }
        var now = Now;
        var input = Player.Input;
        var finger = m_fingers[0] ??= new Finger { gesture = GestureType.None };
        // The window runs from the first press of a series, not the latest: presses at 0, 0.3 and
        // 0.6 seconds count 1, 2 and then 1 again.
        if (now - m_mouseTapTime > 0.5f)
        {
            m_mouseTapCount = 0;
        }
        finger.fingerIndex = 0;
        finger.touchCount = n;
        var mouse = ToScreen(input.MousePosition);
        if (input.WasButtonPressed(MouseButton.Left))
        {
            finger.deltaPosition = default;
            finger.deltaTime = 0;
            finger.phase = TouchPhase.Began;
            finger.startActionTime = now;
            finger.position = mouse;
            if (m_mouseTapCount == 0)
            {
                m_mouseTapTime = now;
            }
            m_mouseTapCount++;
            finger.tapCount = m_mouseTapCount;
        }
        else
        {
            // Taken before position is overwritten, since it needs the previous frame's value.
            // Movement under one pixel counts as Stationary, which a long tap requires.
            finger.deltaPosition = mouse - finger.position;
            finger.deltaTime = now - m_mouseDeltaTime;
            finger.position = mouse;
            finger.phase = !input.IsButtonDown(MouseButton.Left) ? TouchPhase.Ended
                : finger.deltaPosition.LengthSquared() < 1f ? TouchPhase.Stationary
                : TouchPhase.Moved;
        }
        m_mouseDeltaTime = now;
    }

    private static Finger? FindById(Finger?[] slots, int id)
    {
        foreach (var finger in slots)
        {
            if (finger is not null && finger.fingerIndex == id)
            {
                return finger;
            }
        }
        return null;
    }

    private int SlotOf(int id)
    {
        for (var slot = 0; slot < MaxFinger; slot++)
        {
            if (m_fingers[slot]?.fingerIndex == id)
            {
                return slot;
            }
        }
        return -1;
    }
}
