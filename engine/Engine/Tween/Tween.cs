using System.Numerics;
using Tidepool.Engine.Animation;

namespace Tidepool.Engine.Tween;

/// <summary>One slot of the tween system; reused, with a new generation, once its tween ended.</summary>
internal sealed class Tween(int slot)
{
    public int Slot { get; } = slot;

    /// <summary>Bumped each time the slot is freed, so handles to the old tween no longer match.</summary>
    public int Generation { get; set; } = 1;

    public bool InUse { get; set; }

    public bool Paused { get; set; }

    public bool Started { get; set; }

    /// <summary>The frame the tween was made in; it first advances in the next one.</summary>
    public int CreatedFrame { get; set; }

    public TweenKind Kind { get; set; }

    public Transform? Target { get; set; }

    /// <summary>The tween stops silently once this object is destroyed.</summary>
    public SceneObject? Owner { get; set; }

    public Vector4 From { get; set; }

    public Vector4 To { get; set; }

    public Quaternion FromRotation { get; set; }

    public Quaternion ToRotation { get; set; }

    public Action<float>? FloatSetter { get; set; }

    public Action<Vector2>? Vector2Setter { get; set; }

    public Action<Vector3>? Vector3Setter { get; set; }

    public Action<Color>? ColorSetter { get; set; }

    public float Duration { get; set; }

    public float DelayLeft { get; set; }

    /// <summary>Seconds into the current pass.</summary>
    public double Elapsed { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    public AnimationCurve? Curve { get; set; }

    public LoopMode Loop { get; set; }

    /// <summary>Passes to play; 0 or less plays for ever (ignored for <see cref="LoopMode.Once"/>).</summary>
    public int LoopCount { get; set; }

    public int PassesDone { get; set; }

    /// <summary>True while a ping-pong pass runs from the end back to the start.</summary>
    public bool Backward { get; set; }

    public bool Unscaled { get; set; }

    public Action? StartCallback { get; set; }

    public Action? UpdateCallback { get; set; }

    public Action? CompleteCallback { get; set; }

    /// <summary>Clears everything but the generation, ready for the next tween.</summary>
    public void Clear()
    {
        (InUse, Paused, Started, Target, Owner) = (false, false, false, null, null);
        (FloatSetter, Vector2Setter, Vector3Setter, ColorSetter) = (null, null, null, null);
        (Duration, DelayLeft, Elapsed, Ease, Curve) = (0, 0, 0, Ease.Linear, null);
        (Loop, LoopCount, PassesDone, Backward, Unscaled) = (LoopMode.Once, 0, 0, false, false);
        (StartCallback, UpdateCallback, CompleteCallback) = (null, null, null);
    }
}
