namespace Tidepool.Engine.Animation;

/// <summary>A state of a layer: the clip it plays (by name), how fast, and whether it repeats.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public string Clip { get; set; } = "";

    public float Speed { get; set; } = 1f;

    public bool Loop { get; set; }
}
