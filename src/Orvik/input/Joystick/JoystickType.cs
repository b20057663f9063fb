namespace Orvik;

public enum JoystickType
{
    /// <summary>Appears where the finger lands, inside the active area.</summary>
    Dynamic = 0,

    /// <summary>Stays where it was placed and takes fingers inside its own rectangle.</summary>
    Static = 1,
}
