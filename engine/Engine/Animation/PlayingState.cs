namespace Tidepool.Engine.Animation;

/// <summary>A controller state as one animator plays it: hashes, length at its speed, and its clip tied to the objects.</summary>
internal sealed class PlayingState
{
    public PlayingState(string layerName, AnimatorState state, AnimationClip? clip, ClipBinding? binding)
    {
        Name = state.Name;
        FullPathHash = StateHash.Of(layerName + "." + state.Name);
        ShortNameHash = StateHash.Of(state.Name);
        ClipLength = clip?.Duration ?? 1f;
        Speed = state.Speed;
        Loop = state.Loop;
        Binding = binding;
        Length = Speed == 0 ? ClipLength : ClipLength / Math.Abs(Speed);
    }

    public string Name { get; }

    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    public float ClipLength { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public ClipBinding? Binding { get; }

    /// <summary>Seconds one cycle takes at the state's speed.</summary>
    public float Length { get; }

    /// <summary>Normalized time after <paramref name="seconds"/> in the state.</summary>
    public double NormalizedAt(double seconds) => Speed == 0 ? 0 : seconds / Length;

    /// <summary>Seconds into the state at which it reaches <paramref name="normalized"/>.</summary>
    public double SecondsAt(double normalized) => normalized * Length;

    /// <summary>The clip time shown at a normalized time: wrapped for a looping state, held at the end otherwise.</summary>
    public float ClipTimeAt(double normalized)
    {
        var cycle = Loop ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0, 1);
        var time = (float)(cycle * ClipLength);
        return Speed < 0 ? ClipLength - time : time;
    }

    public AnimatorStateInfo InfoAt(double seconds) => Info(NormalizedAt(seconds));

    /// <summary>What a layer reports of this state at a normalized time.</summary>
    public AnimatorStateInfo Info(double normalized) => new(FullPathHash, ShortNameHash, (float)normalized, Length, Loop);
}
