using System.Numerics;
using Tidepool.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// The window's input as events: keys by their change since the last frame, mouse buttons one press and release at
/// a time (from the X server's raw events where there are any, so quick clicks survive), positions in device
/// pixels. On a touch screen the mouse stands in for fingers (<see cref="TouchEmulation"/>): Ctrl adds a mirrored
/// second finger, Shift a parallel one.
/// </summary>
public sealed partial class RaylibBackend
{
    private static readonly RlMouseButton[] s_buttons = [RlMouseButton.Left, RlMouseButton.Right, RlMouseButton.Middle];

    private readonly bool[] _keysHeld = new bool[KeyMap.Pairs.Length];
    private readonly bool[] _buttonsHeld = new bool[3];
    private readonly List<(int XButton, bool Down)> _rawButtons = new(8);
    private X11RawButtons? _rawButtonSource;
    private TouchEmulation? _touchEmulation;
    private Vector2? _lastMouse;

    public void PollInput(InputState input)
    {
        if (_isOpen)
        {
            QueueWindowInput(input);
        }
        input.ApplyQueued();
    }

    private void OpenInput() => _rawButtonSource = X11RawButtons.Open();

    private void CloseInput()
    {
        _rawButtonSource?.Dispose();
        _rawButtonSource = null;
        _touchEmulation = null;
        _lastMouse = null;
        Array.Clear(_keysHeld);
        Array.Clear(_buttonsHeld);
    }

    private void QueueWindowInput(InputState input)
    {
        _rawButtons.Clear();
        _rawButtonSource?.Drain(_rawButtons);
        if (_rawButtons.Count > 0)
        {
            // The pointer's moves before these presses were sent to Raylib first: read them now, so each press
            // lands where it happened rather than where the pointer was at the last frame.
            Rl.PollInputEvents();
        }
        QueueKeys(input);
        ToggleFullScreenOnKeys();
        var position = CurrentLetterbox().ToDevice(Rl.GetMousePosition());
        if (input.TouchScreen)
        {
            _touchEmulation ??= new TouchEmulation(input, new Vector2(_screenWidth, _screenHeight));
            _touchEmulation.SetSecondFinger(SecondFingerFromModifiers());
            _touchEmulation.Move(position);
        }
        else if (_lastMouse != position)
        {
            input.Enqueue(new InputEvent(InputEventKind.MouseMoved, 0, position));
        }
        _lastMouse = position;
        if (_rawButtonSource is null)
        {
            for (var b = 0; b < s_buttons.Length; b++)
            {
                ChangeButton(input, b, Rl.IsMouseButtonDown(s_buttons[b]), position);
            }
            return;
        }
        var overWindow = Rl.IsCursorOnScreen();
        foreach (var (xButton, down) in _rawButtons)
        {
            var button = xButton switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
            // A press elsewhere on the screen is not ours; a release ends our press wherever it happens.
            if (button >= 0 && (overWindow || !down))
            {
                ChangeButton(input, button, down, position);
            }
        }
    }

    private void ChangeButton(InputState input, int button, bool down, Vector2 position)
    {
        if (_buttonsHeld[button] == down)
        {
            return;
        }
        _buttonsHeld[button] = down;
        if (_touchEmulation is not null)
        {
            if (button == (int)MouseButton.Left)
            {
                if (down)
                {
                    _touchEmulation.Press(position);
                }
                else
                {
                    _touchEmulation.Release(position);
                }
            }
            return;
        }
        input.Enqueue(new InputEvent(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, button, position));
    }

    private void QueueKeys(InputState input)
    {
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var down = Rl.IsKeyDown(pairs[i].RaylibKey);
            if (down != _keysHeld[i])
            {
                _keysHeld[i] = down;
                input.InjectKey(pairs[i].Key, down);
            }
        }
    }

    private static SecondFinger SecondFingerFromModifiers()
    {
        if (Rl.IsKeyDown(RlKey.LeftControl) || Rl.IsKeyDown(RlKey.RightControl))
        {
            return SecondFinger.Mirrored;
        }
        return Rl.IsKeyDown(RlKey.LeftShift) || Rl.IsKeyDown(RlKey.RightShift) ? SecondFinger.Parallel : SecondFinger.None;
    }

    /// <summary>Faint circles where the mouse's fingers are, so a person sees what the device feels.</summary>
    private void DrawEmulatedFingers(Letterbox letterbox)
    {
        if (_touchEmulation is not { IsPressed: true } fingers)
        {
            return;
        }
        DrawFingerCircle(letterbox.ToWindow(fingers.FirstPosition), letterbox.Scale);
        if (fingers.IsSecondDown)
        {
            DrawFingerCircle(letterbox.ToWindow(fingers.SecondPosition), letterbox.Scale);
        }
    }

    private static void DrawFingerCircle(Vector2 centre, float scale)
    {
        var radius = MathF.Max(6f, 28f * scale);
        Rl.DrawCircleV(centre, radius, new Raylib_cs.Color(255, 255, 255, 48));
        Rl.DrawCircleLinesV(centre, radius, new Raylib_cs.Color(255, 255, 255, 120));
    }
}
