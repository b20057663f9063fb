using Tidepool.Engine.Animation;

namespace Tidepool.Engine.Tween;

/// <summary>
/// Refers to one tween of a <see cref="TweenSystem"/>. The setters return the handle, so a tween is set up in one
/// expression: <c>player.Tweens.MoveTo(t, to, 0.5f).SetEase(Ease.OutBack).OnComplete(done)</c>. Set up a tween
/// in the frame it was made: it starts advancing in the next. A handle carries its tween's generation: once the
/// tween ended, the handle does nothing, even when a newer tween reuses the slot. Keep <see cref="Id"/> as a
/// number and get the handle back with <see cref="TweenSystem.FromId"/>.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenSystem? _system;

    internal TweenHandle(TweenSystem system, int id)
    {
        _system = system;
        Id = id;
    }

    /// <summary>A positive number naming the tween; 0 for a handle to nothing.</summary>
    public int Id { get; }

    /// <summary>True while the tween waits, runs or is paused; false once it completed or was cancelled.</summary>
    public bool IsActive => Live is not null;

    public bool IsPaused => Live?.Paused ?? false;

    private Tween? Live => _system?.Resolve(Id);

    public TweenHandle SetEase(Ease ease) => With(static (t, e) => t.Ease = e, ease);

    /// <summary>Follows the curve instead of an ease code (<see cref="Ease.Custom"/>).</summary>
    public TweenHandle SetCurve(AnimationCurve curve) => With(static (t, c) => (t.Ease, t.Curve) = (Ease.Custom, c), curve);

    /// <summary>Seconds to wait before the tween starts; the start callback comes when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds) => With(static (t, s) => t.DelayLeft = float.IsFinite(s) ? Math.Max(0f, s) : 0f, seconds);

    /// <summary>
    /// What happens when the duration runs out. <paramref name="count"/> is the number of passes to play (a
    /// ping-pong pass is one way); 0 or less loops for ever.
    /// </summary>
    public TweenHandle SetLoops(LoopMode mode, int count = 0) => With(static (t, l) => (t.Loop, t.LoopCount) = l, (mode, count));

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true) => With(static (t, u) => t.Unscaled = u, unscaled);

    /// <summary>Stops the tween silently, without callbacks, once <paramref name="owner"/> is destroyed.</summary>
    public TweenHandle SetOwner(SceneObject owner) => With(static (t, o) => t.Owner = o, owner);

    public TweenHandle OnStart(Action callback) => With(static (t, c) => t.StartCallback = c, callback);

    /// <summary>Called after each frame's new value was written.</summary>
    public TweenHandle OnUpdate(Action callback) => With(static (t, c) => t.UpdateCallback = c, callback);

    public TweenHandle OnComplete(Action callback) => With(static (t, c) => t.CompleteCallback = c, callback);

    public void Pause() => Live?.Paused = true;

    public void Resume() => Live?.Paused = false;

    /// <summary>Ends the tween where it is, without calling its completion.</summary>
    public void Cancel()
    {
        if (Live is { } tween)
        {
            _system!.Free(tween);
        }
    }

    public bool Equals(TweenHandle other) => Id == other.Id && ReferenceEquals(_system, other._system);

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => Id;

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    private TweenHandle With<T>(Action<Tween, T> set, T value)
    {
        if (Live is { } tween)
        {
            set(tween, value);
        }
        return this;
    }
}
