namespace Tidepool.Engine.Input;

/// <summary>What one raw input event reports; <see cref="InputEvent.Code"/> names the button, key or finger.</summary>
public enum InputEventKind
{
    MouseMoved,
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
    FingerDown,
    FingerMoved,
    FingerUp,
    FingerCanceled,
}
