namespace Tidepool.Engine.Animation;

/// <summary>The kinds of animator parameters; a trigger is a bool that a transition taking it resets.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}
