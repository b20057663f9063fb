namespace Tidepool.Engine.Animation;

/// <summary>A controller transition with its states and parameters resolved to indexes.</summary>
internal sealed class PlayingTransition(int from, int to, AnimatorTransition source, (int Parameter, AnimatorCondition Condition)[] conditions)
{
    /// <summary>The state it leaves, or -1 for any state.</summary>
    public int From { get; } = from;

    public int To { get; } = to;

    public bool HasExitTime { get; } = source.HasExitTime;

    public float ExitTime { get; } = source.ExitTime;

    public float Duration { get; } = source.Duration;

    public (int Parameter, AnimatorCondition Condition)[] Conditions { get; } = conditions;
}
