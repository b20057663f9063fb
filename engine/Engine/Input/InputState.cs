using System.Numerics;

namespace Tidepool.Engine.Input;

/// <summary>
/// What the player knows about input this frame. The back end writes the raw state once per frame
/// (<see cref="BeginPoll"/>, then the Set methods); tests inject touches, which take effect at the next poll.
/// Positions are device pixels with y pointing down.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsWereDown = new bool[3];
    private readonly HashSet<int> _keysDown = [];
    private readonly HashSet<int> _keysWereDown = [];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _injected = [];
    private readonly object _injectLock = new();
    private (Vector2 Position, bool Left, bool Right, bool Middle)? _injectedMouse;

    public Vector2 MousePosition { get; private set; }

    /// <summary>False until a back end reports a mouse (headless players have none).</summary>
    public bool MousePresent { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public bool IsButtonDown(MouseButton button) => _buttonsDown[(int)button];

    public bool WasButtonPressed(MouseButton button) => _buttonsDown[(int)button] && !_buttonsWereDown[(int)button];

    public bool WasButtonReleased(MouseButton button) => !_buttonsDown[(int)button] && _buttonsWereDown[(int)button];

    /// <summary>Keys are the back end's key codes (printable keys use their upper-case character).</summary>
    public bool IsKeyDown(int key) => _keysDown.Contains(key);

    public bool WasKeyPressed(int key) => _keysDown.Contains(key) && !_keysWereDown.Contains(key);

    /// <summary>Queues a touch for the next frame; safe from any thread.</summary>
    public void InjectTouch(Touch touch)
    {
        lock (_injectLock)
        {
            _injected.Add(touch);
        }
    }

    /// <summary>Sets the mouse as of the next frame (so presses and releases show as edges); safe from any thread.</summary>
    public void InjectMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        lock (_injectLock)
        {
            _injectedMouse = (position, left, right, middle);
        }
    }

    /// <summary>Starts a new frame of input: edges are measured against the frame before.</summary>
    public void BeginPoll()
    {
        Array.Copy(_buttonsDown, _buttonsWereDown, _buttonsDown.Length);
        _keysWereDown.Clear();
        foreach (var key in _keysDown)
        {
            _keysWereDown.Add(key);
        }
        _touches.Clear();
        lock (_injectLock)
        {
            _touches.AddRange(_injected);
            _injected.Clear();
            if (_injectedMouse is { } mouse)
            {
                SetMouse(mouse.Position, mouse.Left, mouse.Right, mouse.Middle);
                _injectedMouse = null;
            }
        }
    }

    public void SetMouse(Vector2 position, bool left, bool right, bool middle)
    {
        MousePresent = true;
        MousePosition = position;
        _buttonsDown[(int)MouseButton.Left] = left;
        _buttonsDown[(int)MouseButton.Right] = right;
        _buttonsDown[(int)MouseButton.Middle] = middle;
    }

    public void SetKey(int key, bool down)
    {
        if (down)
        {
            _keysDown.Add(key);
        }
        else
        {
            _keysDown.Remove(key);
        }
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);
}
