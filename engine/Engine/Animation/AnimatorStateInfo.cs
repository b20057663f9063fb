namespace Tidepool.Engine.Animation;

/// <summary>
/// What a layer reports of a state: its hashes (full path "Layer.State" and the state name, by
/// <see cref="Animator.StringToHash"/>), the normalized time (whole part = completed cycles; a non-looping state
/// keeps counting past 1), the length in seconds at the state's speed, and the loop flag.
/// </summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash || Animator.StringToHash(name) == FullPathHash;
}
