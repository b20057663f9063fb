using System.Numerics;
using Tidepool.Engine.Input;

namespace Orvik;

/// <summary>One finger's record in the gesture recogniser, kept from the frame it went down to the frame it lifted.</summary>
public sealed class Finger
{
    /// <summary>The platform's finger id; 0 for the mouse.</summary>
    public int fingerIndex;
    public int touchCount;
    public Vector2 startPosition;
    public Vector2 position;
    public Vector2 deltaPosition;
    public float startActionTime;
    public float deltaTime;
    /// <summary>Position at the previous two-finger step.</summary>
    public Vector2 oldPosition;
    public int tapCount;
    public TouchPhase phase;
    public GestureType gesture;

    /// <summary>Set when the finger joins a two-finger gesture: a tap it began is no longer a one-finger tap.</summary>
    internal bool joinedTwoFingerGesture;
}
