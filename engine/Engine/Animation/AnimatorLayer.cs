namespace Tidepool.Engine.Animation;

/// <summary>A state machine of a controller; it starts in <see cref="DefaultState"/> (the first state when empty).</summary>
public sealed class AnimatorLayer
{
    public string Name { get; set; } = "Base Layer";

    public string DefaultState { get; set; } = "";

    public List<AnimatorState> States { get; set; } = [];

    public List<AnimatorTransition> Transitions { get; set; } = [];
}
