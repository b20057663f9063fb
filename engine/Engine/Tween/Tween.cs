using System.Numerics;
using Tidepool.Engine.Animation;

namespace Tidepool.Engine.Tween;

/// <summary>One slot of the tween system; reused, with a new generation, once its tween ended. Fields, for the per-frame pass.</summary>
internal sealed class Tween(int slot)
{
    public readonly int Slot = slot;

    /// <summary>Bumped each time the slot is freed, so handles to the old tween no longer match.</summary>
    public int Generation = 1;

    public bool InUse;

    public bool Paused;

    public bool Started;

    /// <summary>The frame the tween was made in; it first advances in the next one.</summary>
    public int CreatedFrame;

    public TweenKind Kind;

    public Transform? Target;

    /// <summary>The tween stops silently once this object is destroyed.</summary>
    public SceneObject? Owner;

    public Vector4 From;

    public Vector4 To;

    /// <summary>To less From, once the tween started.</summary>
    public Vector4 Span;

    public Quaternion FromRotation;

    public Quaternion ToRotation;

    public Action<float>? FloatSetter;

    public Action<Vector2>? Vector2Setter;

    public Action<Vector3>? Vector3Setter;

    public Action<Color>? ColorSetter;

    public TweenComponent? Receiver;

    public float Duration;

    /// <summary>1 / <see cref="Duration"/>, or 0 without a duration.</summary>
    public double InverseDuration;

    public float DelayLeft;

    /// <summary>Seconds into the current pass.</summary>
    public double Elapsed;

    public Ease Ease = Ease.Linear;

    public AnimationCurve? Curve;

    public LoopMode Loop;

    /// <summary>Passes to play; 0 or less plays for ever (ignored for <see cref="LoopMode.Once"/>).</summary>
    public int LoopCount;

    public int PassesDone;

    /// <summary>True while a ping-pong pass runs from the end back to the start.</summary>
    public bool Backward;

    public bool Unscaled;

    public Action? StartCallback;

    public Action? UpdateCallback;

    public Action? CompleteCallback;

    /// <summary>Clears everything but the generation, ready for the next tween.</summary>
    public void Clear()
    {
        (InUse, Paused, Started, Target, Owner) = (false, false, false, null, null);
        (FloatSetter, Vector2Setter, Vector3Setter, ColorSetter, Receiver) = (null, null, null, null, null);
        (Duration, InverseDuration, DelayLeft, Elapsed, Ease, Curve) = (0, 0, 0, 0, Ease.Linear, null);
        (Loop, LoopCount, PassesDone, Backward, Unscaled) = (LoopMode.Once, 0, 0, false, false);
        (StartCallback, UpdateCallback, CompleteCallback) = (null, null, null);
    }
}
