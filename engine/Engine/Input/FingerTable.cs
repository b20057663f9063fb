using System.Numerics;

namespace Tidepool.Engine.Input;

/// <summary>
/// The fingers on the screen, keyed on their ids for as long as each stays down. Applies finger events for a
/// frame and then lists the frame's touches: a finger that went down is Began, one that lifted is Ended (and
/// gone the frame after), the others Moved or Stationary by whether they moved since the last frame.
/// </summary>
internal sealed class FingerTable
{
    /// <summary>A finger coming down this soon after a lift, and this near it, counts up the lift's taps.</summary>
    public const float MultiTapSeconds = 0.5f;
    public const float MultiTapPixels = 50f;

    private readonly List<Finger> _fingers = new(10);
    private readonly List<Touch> _touches = new(10);
    private double _now;
    private double _lastLiftTime = double.NegativeInfinity;
    private Vector2 _lastLiftPosition;
    private int _lastLiftTaps;

    public IReadOnlyList<Touch> Touches => _touches;

    public void BeginFrame(double now)
    {
        _now = now;
        _fingers.RemoveAll(static f => f.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < _fingers.Count; i++)
        {
            var finger = _fingers[i];
            finger.FramePosition = finger.Position;
            finger.Phase = TouchPhase.Stationary;
            _fingers[i] = finger;
        }
    }

    /// <summary>Applies one finger event; false when it would undo this frame's change of that finger.</summary>
    public bool TryApply(in InputEvent inputEvent)
    {
        var index = IndexOf(inputEvent.Code);
        if (inputEvent.Kind == InputEventKind.FingerDown)
        {
            if (index < 0)
            {
                Add(inputEvent.Code, inputEvent.Position);
                return true;
            }
            if (_fingers[index].Phase == TouchPhase.Stationary)
            {
                // The lift of the finger's last touch never came: end it now and bring the new touch next frame.
                Lift(index, _fingers[index].Position, TouchPhase.Canceled);
            }
            return false;
        }
        if (index < 0 || _fingers[index].Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            // Nothing to move or lift: the finger is not down.
            return true;
        }
        if (inputEvent.Kind == InputEventKind.FingerMoved)
        {
            var finger = _fingers[index];
            finger.Position = inputEvent.Position;
            _fingers[index] = finger;
            return true;
        }
        if (_fingers[index].Phase == TouchPhase.Began)
        {
            return false;
        }
        Lift(index, inputEvent.Position, inputEvent.Kind == InputEventKind.FingerUp ? TouchPhase.Ended : TouchPhase.Canceled);
        return true;
    }

    public void EndFrame(float deltaTime)
    {
        _touches.Clear();
        foreach (var finger in _fingers)
        {
            var phase = finger.Phase == TouchPhase.Stationary && finger.Position != finger.FramePosition ? TouchPhase.Moved : finger.Phase;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : finger.Position - finger.FramePosition;
            _touches.Add(new Touch(finger.Id, phase, finger.Position, delta, deltaTime, finger.TapCount));
        }
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private void Add(int id, Vector2 position)
    {
        var repeats = _now - _lastLiftTime <= MultiTapSeconds && Vector2.Distance(position, _lastLiftPosition) <= MultiTapPixels;
        _fingers.Add(new Finger
        {
            Id = id,
            Phase = TouchPhase.Began,
            Position = position,
            FramePosition = position,
            TapCount = repeats ? _lastLiftTaps + 1 : 1,
        });
    }

    private void Lift(int index, Vector2 position, TouchPhase phase)
    {
        var finger = _fingers[index];
        finger.Position = position;
        finger.Phase = phase;
        _fingers[index] = finger;
        _lastLiftTime = _now;
        _lastLiftPosition = position;
        _lastLiftTaps = finger.TapCount;
    }

    private struct Finger
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public Vector2 FramePosition;
        public int TapCount;
    }
}
