namespace Orvik;

/// <summary>Where a joystick takes its fingers: wherever one lands in its area, or only on the joystick itself.</summary>
public enum JoystickType
{
    /// <summary>Appears where the finger lands, inside the active area.</summary>
    Dynamic = 0,

    /// <summary>Stays where it was placed and takes fingers inside its own rectangle.</summary>
    Static = 1,
}
