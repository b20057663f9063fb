using System.Numerics;
using Tidepool.Engine;

namespace Orvik;

/// <summary>
/// Reads the fingers (or, without touch support, the left mouse button as one finger) once per frame, keeps a
/// record per finger and reports one- and two-finger gestures through the class-wide handler lists. Times are
/// real seconds since start-up; positions are screen pixels with y growing upward, so every pixel threshold
/// below is in the device's own pixels and holds whatever the frame rate.
/// </summary>
public sealed partial class TouchInput : Component
{
    public const int MaxFinger = 10;

    public bool enable2FingersGesture;
    public bool allowSwipeSwitch2Finger;
    public float longTapTime = 1f;
    public float stationnaryTolerance = 25f;
    public float swipeTolerance = 0.85f;
    public float minPinchLength = 2f;
    public float minTwistAngle = 1f;

    private readonly Finger?[] m_fingers = new Finger?[MaxFinger];
    private readonly Finger?[] m_tmpArray = new Finger?[MaxFinger];
    private readonly TwoFingerGesture m_twoFinger = new();
    private float m_mouseDeltaTime;
    private float m_mouseTapTime;
    private int m_mouseTapCount;

    /// <summary>The finger in each slot this frame (null where none), for inspection.</summary>
    public IReadOnlyList<Finger?> Fingers => m_fingers;

    public TwoFingerGesture TwoFinger => m_twoFinger;

    /// <summary>Touches this frame, at most 10; without touch support 1 while the left button is held and in the frame it is released.</summary>
    public static int GetTouchCount() => TouchCount(EnginePlayer.Current);

    protected override void OnUpdate() => Step();

    /// <summary>The per-frame step: update the fingers, then the two-finger gesture, then each finger's own.</summary>
    public void Step()
    {
        var n = TouchCount(Player);
        if (Player.Application.TouchSupported)
        {
            UpdateFromTouches(n);
        }
        else
        {
            UpdateFromMouse(n);
        }
        if (n > 1 && enable2FingersGesture)
        {
            TwoFingerStep();
        }
        else if (m_twoFinger.currentGesture != GestureType.None)
        {
            if (!enable2FingersGesture)
            {
                m_twoFinger.currentGesture = GestureType.Cancel;
            }
            TwoFingerStep();
        }
        for (var slot = 0; slot < MaxFinger; slot++)
        {
            if (m_fingers[slot] is { } finger)
            {
                OneFingerStep(slot, finger);
            }
        }
    }

    private static int TouchCount(Player player)
    {
        if (player.Application.TouchSupported)
        {
            return Math.Min(player.Input.Touches.Count, MaxFinger);
        }
        var input = player.Input;
        return input.IsButtonDown(Tidepool.Engine.Input.MouseButton.Left) || input.WasButtonReleased(Tidepool.Engine.Input.MouseButton.Left) ? 1 : 0;
    }

    private float Now => (float)Player.Time.RealTimeSinceStartup;

    /// <summary>Device pixels (y down) to screen pixels (y up).</summary>
    private Vector2 ToScreen(Vector2 devicePoint) => new(devicePoint.X, Player.Interface.ScreenSize.Y - devicePoint.Y);

    private static Vector2 FlipY(Vector2 delta) => new(delta.X, -delta.Y);
}
