using System.Numerics;

namespace Tidepool.Engine.Input;

/// <summary>
/// The window's mouse as fingers on a touch screen, as a device emulator offers it: the left button is finger
/// 0, and while it is held a modifier adds finger 1 (<see cref="SecondFinger"/>). The fingers' events go into
/// the input queue in the order the mouse's came, so they take the same path as real or injected touches.
/// </summary>
public sealed class TouchEmulation
{
    public const int FirstFingerId = 0;
    public const int SecondFingerId = 1;

    /// <summary>How far beside the first finger, in device pixels, a parallel second finger comes down.</summary>
    public const float ParallelSpacing = 120f;

    private readonly InputState _input;
    private readonly Vector2 _centre;
    private SecondFinger _mode;
    private bool _secondDown;
    private Vector2 _parallelOffset;

    public TouchEmulation(InputState input, Vector2 screenSize)
    {
        _input = input;
        _centre = screenSize / 2;
    }

    /// <summary>True while the left button holds finger 0 down.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Where finger 0 is (the mouse), in device pixels.</summary>
    public Vector2 FirstPosition { get; private set; }

    /// <summary>True while finger 1 is down.</summary>
    public bool IsSecondDown => _secondDown;

    public Vector2 SecondPosition => _mode == SecondFinger.Mirrored ? (2 * _centre) - FirstPosition : FirstPosition + _parallelOffset;

    public void Move(Vector2 position)
    {
        if (position == FirstPosition)
        {
            return;
        }
        FirstPosition = position;
        if (IsPressed)
        {
            Queue(InputEventKind.FingerMoved, FirstFingerId, position);
        }
        if (_secondDown)
        {
            Queue(InputEventKind.FingerMoved, SecondFingerId, SecondPosition);
        }
    }

    public void Press(Vector2 position)
    {
        if (IsPressed)
        {
            return;
        }
        FirstPosition = position;
        IsPressed = true;
        Queue(InputEventKind.FingerDown, FirstFingerId, position);
        PutSecondDown();
    }

    public void Release(Vector2 position)
    {
        if (!IsPressed)
        {
            return;
        }
        Move(position);
        LiftSecond();
        IsPressed = false;
        Queue(InputEventKind.FingerUp, FirstFingerId, position);
    }

    /// <summary>Follows the modifier keys: a change while the button is held lifts or puts down finger 1.</summary>
    public void SetSecondFinger(SecondFinger mode)
    {
        if (mode == _mode)
        {
            return;
        }
        LiftSecond();
        _mode = mode;
        PutSecondDown();
    }

    private void PutSecondDown()
    {
        if (!IsPressed || _mode == SecondFinger.None)
        {
            return;
        }
        _parallelOffset = new Vector2(FirstPosition.X < _centre.X ? ParallelSpacing : -ParallelSpacing, 0);
        _secondDown = true;
        Queue(InputEventKind.FingerDown, SecondFingerId, SecondPosition);
    }

    private void LiftSecond()
    {
        if (_secondDown)
        {
            _secondDown = false;
            Queue(InputEventKind.FingerUp, SecondFingerId, SecondPosition);
        }
    }

    private void Queue(InputEventKind kind, int finger, Vector2 position) => _input.Enqueue(new InputEvent(kind, finger, position));
}
