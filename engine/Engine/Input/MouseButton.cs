namespace Tidepool.Engine.Input;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
