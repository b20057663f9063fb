namespace Tidepool.Engine.Input;

/// <summary>The buttons <c>Player.Input</c> tells apart in <c>IsButtonDown</c>, <c>WasButtonPressed</c> and <c>WasButtonReleased</c>.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
}
