using System.Numerics;

namespace Orvik;

/// <summary>The two-finger gesture in progress: its two fingers' slots and the midpoint and distance of the fingers.</summary>
public sealed class TwoFingerGesture
{
    public GestureType currentGesture;
    /// <summary>The gesture at the end of the previous step.</summary>
    public GestureType oldGesture;
    public int finger0 = -1;
    public int finger1 = -1;
    public float startTimeAction;
    public float timeSinceStartAction;
    public Vector2 startPosition;
    public Vector2 position;
    public Vector2 deltaPosition;
    public Vector2 oldPosition;
    public float fingerDistance;
    public float oldFingerDistance;

    // The fingers' ids: slots follow the platform's touch order, which changes when another finger lifts.
    internal int finger0Id = -1;
    internal int finger1Id = -1;
}
