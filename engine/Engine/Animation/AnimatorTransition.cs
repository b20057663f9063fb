namespace Tidepool.Engine.Animation;

/// <summary>
/// A move from the state <see cref="From"/> ("*" for any state other than <see cref="To"/>) to <see cref="To"/>,
/// taken when every condition holds and, with <see cref="HasExitTime"/>, once the state's normalized time reaches
/// <see cref="ExitTime"/> (in each cycle of a looping state). The two states blend over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "*";

    public string From { get; set; } = "";

    public string To { get; set; } = "";

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    public float Duration { get; set; }

    public List<AnimatorCondition> Conditions { get; set; } = [];
}
