using System.Numerics;

namespace Tidepool.Engine.Input;

/// <summary>
/// What the player knows about input this frame. The back end and tests queue raw events (from any thread);
/// <see cref="ApplyQueued"/> applies them in order at the start of a frame. A button, key or finger changes at
/// most once per frame: an event that would undo this frame's change (a press and a release that arrived
/// together) waits, with everything queued after it, for the next frame, so quick clicks and taps keep both
/// phases. Positions are device pixels with y pointing down.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;

    private readonly FrameTime? _time;
    private readonly object _queueLock = new();
    private readonly List<InputEvent> _queue = new(64);
    private readonly bool[] _queuedButtons = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsWereDown = new bool[ButtonCount];
    private readonly bool[] _buttonsChanged = new bool[ButtonCount];
    private readonly HashSet<int> _keysDown = [];
    private readonly HashSet<int> _keysWereDown = [];
    private readonly HashSet<int> _keysChanged = [];
    private readonly FingerTable _fingers = new();

    /// <param name="time">The player's clock, for touch timing and axis smoothing; without one both stand still.</param>
    public InputState(FrameTime? time = null)
    {
        _time = time;
        Axes = new InputAxes(this);
    }

    /// <summary>True when the device has a touch screen: the window's mouse then stands in for fingers.</summary>
    public bool TouchScreen { get; init; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>False until a mouse event arrives (headless players and touch screens have none).</summary>
    public bool MousePresent { get; private set; }

    /// <summary>The fingers on the screen this frame, in the order they went down.</summary>
    public IReadOnlyList<Touch> Touches => _fingers.Touches;

    /// <summary>The named axes "Horizontal" and "Vertical", driven by the arrow keys and WASD.</summary>
    public InputAxes Axes { get; }

    public bool IsButtonDown(MouseButton button) => _buttonsDown[(int)button];

    public bool WasButtonPressed(MouseButton button) => _buttonsDown[(int)button] && !_buttonsWereDown[(int)button];

    public bool WasButtonReleased(MouseButton button) => !_buttonsDown[(int)button] && _buttonsWereDown[(int)button];

    /// <summary>Keys are the back end's key codes (printable keys use their upper-case character).</summary>
    public bool IsKeyDown(int key) => _keysDown.Contains(key);

    public bool WasKeyPressed(int key) => _keysDown.Contains(key) && !_keysWereDown.Contains(key);

    /// <summary>Queues one raw event for the next frame; safe from any thread.</summary>
    public void Enqueue(InputEvent inputEvent)
    {
        lock (_queueLock)
        {
            _queue.Add(inputEvent);
            if (inputEvent.Kind is InputEventKind.ButtonDown or InputEventKind.ButtonUp)
            {
                _queuedButtons[inputEvent.Code] = inputEvent.Kind == InputEventKind.ButtonDown;
            }
        }
    }

    /// <summary>Queues a finger's event: its phase says whether it went down, moved (or stayed) or lifted.</summary>
    public void InjectTouch(Touch touch)
    {
        var kind = touch.Phase switch
        {
            TouchPhase.Began => InputEventKind.FingerDown,
            TouchPhase.Ended => InputEventKind.FingerUp,
            TouchPhase.Canceled => InputEventKind.FingerCanceled,
            _ => InputEventKind.FingerMoved,
        };
        Enqueue(new InputEvent(kind, touch.FingerId, touch.Position));
    }

    /// <summary>Queues the mouse moving to a point with its buttons in the given state; buttons that change give press or release events.</summary>
    public void InjectMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        lock (_queueLock)
        {
            Enqueue(new InputEvent(InputEventKind.MouseMoved, 0, position));
            QueueButton(MouseButton.Left, left, position);
            QueueButton(MouseButton.Right, right, position);
            QueueButton(MouseButton.Middle, middle, position);
        }
    }

    public void InjectKey(int key, bool down) =>
        Enqueue(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, Vector2.Zero));

    /// <summary>Starts a frame of input: applies the queued events in order; edges are measured against the frame before.</summary>
    public void ApplyQueued()
    {
        var now = _time?.UnscaledTime ?? 0;
        Array.Copy(_buttonsDown, _buttonsWereDown, ButtonCount);
        Array.Clear(_buttonsChanged);
        _keysWereDown.Clear();
        foreach (var key in _keysDown)
        {
            _keysWereDown.Add(key);
        }
        _keysChanged.Clear();
        _fingers.BeginFrame(now);
        lock (_queueLock)
        {
            var applied = 0;
            while (applied < _queue.Count && TryApply(_queue[applied]))
            {
                applied++;
            }
            _queue.RemoveRange(0, applied);
        }
        var delta = _time?.UnscaledDeltaTime ?? 0f;
        _fingers.EndFrame(delta);
        Axes.Update(delta);
    }

    private void QueueButton(MouseButton button, bool down, Vector2 position)
    {
        if (_queuedButtons[(int)button] != down)
        {
            Enqueue(new InputEvent(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, (int)button, position));
        }
    }

    /// <summary>Applies one event; false when it must wait for the next frame.</summary>
    private bool TryApply(in InputEvent inputEvent)
    {
        switch (inputEvent.Kind)
        {
            case InputEventKind.MouseMoved:
                MousePresent = true;
                MousePosition = inputEvent.Position;
                return true;
            case InputEventKind.ButtonDown or InputEventKind.ButtonUp:
                return TryApplyButton(inputEvent.Code, inputEvent.Kind == InputEventKind.ButtonDown, inputEvent.Position);
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                return TryApplyKey(inputEvent.Code, inputEvent.Kind == InputEventKind.KeyDown);
            default:
                return _fingers.TryApply(inputEvent);
        }
    }

    private bool TryApplyButton(int button, bool down, Vector2 position)
    {
        if (_buttonsDown[button] == down)
        {
            return true;
        }
        if (_buttonsChanged[button])
        {
            return false;
        }
        MousePresent = true;
        MousePosition = position;
        _buttonsDown[button] = down;
        _buttonsChanged[button] = true;
        return true;
    }

    private bool TryApplyKey(int key, bool down)
    {
        if (_keysDown.Contains(key) == down)
        {
            return true;
        }
        if (!_keysChanged.Add(key))
        {
            return false;
        }
        if (down)
        {
            _keysDown.Add(key);
        }
        else
        {
            _keysDown.Remove(key);
        }
        return true;
    }
}
