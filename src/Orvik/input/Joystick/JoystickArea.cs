namespace Orvik;

/// <summary>The part of the screen where a dynamic joystick engages.</summary>
public enum JoystickArea
{
    FullScreen = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    Bottom = 4,
    TopLeft = 5,
    TopRight = 6,
    BottomLeft = 7,
    BottomRight = 8,
}
