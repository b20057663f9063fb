namespace Tidepool.Engine.Animation;

/// <summary>How a transition condition tests its parameter: bools and triggers by If or IfNot, numbers against the threshold.</summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
