namespace Orvik;

/// <summary>The axes a joystick reports; an axis left out always reads 0.</summary>
[Flags]
public enum ControlMovementDirection
{
    Horizontal = 1,
    Vertical = 2,
    Both = 3,
}
