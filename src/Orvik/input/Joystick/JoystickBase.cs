/*
 * Lets one controller at a time, a finger or the keyboard, own the joystick through
 * m_lastFingerID. OnEnable subscribes to either the swipe or the touch handlers of TouchInput, and
 * both sets end in Capture, Drag and Release. Those call the virtual pointer methods, which are
 * empty here and which Joystick overrides to set the axes and raise the move events. OnUpdate
 * handles the keyboard separately and raises the events directly, without the pointer methods.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Device;

namespace Orvik;

/// <summary>
/// An on-screen joystick's logic: captures one finger from the gesture recogniser, keeps two named axes and tells
/// the game when a move starts, goes on and ends. On desktop builds the keyboard axes can drive it instead.
/// Only the captured finger drives it; others are ignored until it is released.
/// </summary>
public class JoystickBase : Component
{
    /// <summary>
    /// Stored in m_lastFingerID like a finger id, so Capture, which needs -1, refuses fingers while
    /// the keyboard drives.
    /// </summary>
    public const int KeyboardID = 256;

    private static JoystickBase? s_Instance;

    public string m_HorizontalAxisName = "Horizontal";
    public string m_VerticalAxisName = "Vertical";
    /// <summary>
    /// Read in OnEnable, so a change takes effect the next time the component is enabled. When
    /// true, a finger is captured as its swipe starts, not as it touches.
    /// </summary>
    public bool m_ShowWhenSwipe = true;
    public bool m_KeyboardSimulation = true;

    /// <summary>
    /// Gates the three move events; Capture does not look at it, so a finger can still be captured
    /// while it is false.
    /// </summary>
    protected bool m_eventActive = true;
    protected int m_lastFingerID = -1;
    protected VirtualAxis m_horizontalAxis = null!;
    protected VirtualAxis m_verticalAxis = null!;

    public event MoveStartHandler? OnMoveStart;
    public event MoveHandler? OnMove;
    public event MoveEndHandler? OnMoveEnd;

    /// <summary>The joystick made last, while it is not destroyed.</summary>
    public static JoystickBase? Get() => s_Instance;

    public VirtualAxis HorizontalAxis => m_horizontalAxis;

    public VirtualAxis VerticalAxis => m_verticalAxis;

    /// <summary>The captured finger's id, <see cref="KeyboardID"/> while the keyboard drives it, -1 when idle.</summary>
    public int CapturedFinger => m_lastFingerID;

    /// <summary>The keyboard axis of the horizontal name, raw; 0 for anything but a non-zero number.</summary>
    public float GetHorizontalAxisValue() => KeyboardAxis(m_HorizontalAxisName);

    public float GetVerticalAxisValue() => KeyboardAxis(m_VerticalAxisName);

    public virtual void EventActive() => m_eventActive = true;

    public virtual void EventDeactivate() => m_eventActive = false;

    public virtual void JoystickDisplay(bool flag)
    {
    }

    public virtual bool IsScreenPointOverArea(Vector2 sceenPosition) => true;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so derived classes raise theirs through
    /// this method and its two siblings.
    /// </summary>
    public virtual void OnMoveStartEvent()
    {
        if (m_eventActive)
        {
            OnMoveStart?.Invoke();
        }
    }

    public virtual void OnMoveEvent(float xValue, float zValue)
    {
        if (m_eventActive)
        {
            OnMove?.Invoke(xValue, zValue);
        }
    }

    public virtual void OnMoveEndEvent()
    {
        if (m_eventActive)
        {
            OnMoveEnd?.Invoke();
        }
    }

    public virtual void OnPointerDown(Vector2 position)
    {
    }

    public virtual void OnDrag(Vector2 position)
    {
    }

    public virtual void OnPointerUp()
    {
    }

    protected override void OnCreate()
    {
        s_Instance = this;
        m_horizontalAxis = new VirtualAxis(m_HorizontalAxisName);
        m_verticalAxis = new VirtualAxis(m_VerticalAxisName);
    }

    protected override void OnDestroy()
    {
        // A joystick created later has replaced the reference, and destroying an older one must
        // not clear it.
        if (s_Instance == this)
        {
            s_Instance = null;
        }
    }

    protected override void OnEnable()
    {
        if (m_ShowWhenSwipe)
        {
            TouchInput.OnSwipeStart += SwipeStarted;
            TouchInput.OnSwipe += Swiped;
            TouchInput.OnSwipeEnd += SwipeEnded;
        }
        else
        {
            TouchInput.OnTouchStart += TouchStarted;
            TouchInput.OnTouchDown += TouchHeld;
            TouchInput.OnTouchUp += TouchEnded;
        }
    }

    /// <summary>
    /// Removes both sets because m_ShowWhenSwipe may have changed since OnEnable; removing a
    /// handler that was not added does nothing.
    /// </summary>
    protected override void OnDisable()
    {
        TouchInput.OnSwipeStart -= SwipeStarted;
        TouchInput.OnSwipe -= Swiped;
        TouchInput.OnSwipeEnd -= SwipeEnded;
        TouchInput.OnTouchStart -= TouchStarted;
        TouchInput.OnTouchDown -= TouchHeld;
        TouchInput.OnTouchUp -= TouchEnded;
    }

    /// <summary>
    /// The first non-zero frame raises start and move, later ones move, and the first frame back at
    /// zero raises end. While a finger holds the joystick, the keys are ignored.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!m_KeyboardSimulation || IsMobilePlatform)
        {
            return;
        }
        var x = GetHorizontalAxisValue();
        var z = GetVerticalAxisValue();
        if (x != 0 || z != 0)
        {
            if (m_lastFingerID == -1)
            {
                OnMoveStartEvent();
                m_lastFingerID = KeyboardID;
            }
            if (m_lastFingerID == KeyboardID)
            {
                OnMoveEvent(x, z);
            }
        }
        else if (m_lastFingerID == KeyboardID)
        {
            // Cleared first, so that handlers of the end event already see an idle CapturedFinger.
            m_lastFingerID = -1;
            OnMoveEndEvent();
        }
    }

    private bool IsMobilePlatform => Player.Application.Platform is DevicePlatform.Android or DevicePlatform.IOS;

    private float KeyboardAxis(string name)
    {
        var value = Player.Input.Axes.GetRaw(name);
        // NaN differs from 0, so it needs its own test: NaN gives 0, while -1 stays -1.
        return value != 0 && !float.IsNaN(value) ? value : 0;
    }

    private void TouchStarted(int fingerIndex, Vector2 position) => Capture(fingerIndex, position);

    /// <summary>
    /// Captures with the point where the swipe began, so that point decides whether the finger is
    /// in the area and where a dynamic joystick appears; the distance already covered counts from
    /// the next drag.
    /// </summary>
    private void SwipeStarted(int fingerIndex, Vector2 startPosition, Vector2 position, SwipeType swipe, float swipeLength, Vector2 swipeVector) =>
        Capture(fingerIndex, startPosition);

    private void TouchHeld(int fingerIndex, Vector2 position) => Drag(fingerIndex, position);

    private void Swiped(int fingerIndex, Vector2 startPosition, Vector2 position, SwipeType swipe, float swipeLength, Vector2 swipeVector) =>
        Drag(fingerIndex, position);

    private void TouchEnded(int fingerIndex, Vector2 position) => Release(fingerIndex);

    private void SwipeEnded(int fingerIndex, Vector2 startPosition, Vector2 position, SwipeType swipe, float swipeLength, Vector2 swipeVector) =>
        Release(fingerIndex);

    /// <summary>
    /// The first finger inside the area wins; others are refused until the id is -1 again.
    /// </summary>
    private void Capture(int fingerIndex, Vector2 position)
    {
        if (m_lastFingerID == -1 && IsScreenPointOverArea(position))
        {
            m_lastFingerID = fingerIndex;
            OnPointerDown(position);
        }
    }

    private void Drag(int fingerIndex, Vector2 position)
    {
        if (m_lastFingerID == fingerIndex)
        {
            OnDrag(position);
        }
    }

    /// <summary>
    /// The id is freed before OnPointerUp, so handlers raised from there find the joystick idle.
    /// </summary>
    private void Release(int fingerIndex)
    {
        if (m_lastFingerID == fingerIndex)
        {
            m_lastFingerID = -1;
            OnPointerUp();
        }
    }
}
