using Tidepool.Engine.Animation;

namespace Tidepool.Engine.Tween;

/// <summary>
/// A tween placed on a scene object: a factor runs from 0 to 1 over <see cref="Duration"/> along the ease (or
/// <see cref="Curve"/> with <see cref="Ease.Custom"/>) and each kind of tween component turns it into its own
/// value. It plays when enabled (unless <see cref="PlayOnEnable"/> is off), pauses while disabled, raises
/// <see cref="Finished"/> at the end of its last pass and then removes itself unless <see cref="AutoDispose"/> is
/// off. Looping styles never finish. Runs on the player's <see cref="TweenSystem"/>.
/// </summary>
public abstract class TweenComponent : Component
{
    private Action? _finish;
    private TweenHandle _tween;

    /// <summary>Seconds per pass; 0 or less jumps to the end at once.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds between playing and the first movement.</summary>
    public float Delay { get; set; }

    public LoopMode Style { get; set; } = LoopMode.Once;

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The factor's course when <see cref="Ease"/> is <see cref="Ease.Custom"/>; without one the factor runs straight.</summary>
    public AnimationCurve? Curve { get; set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Destroys this component when it finished.</summary>
    public bool AutoDispose { get; set; } = true;

    /// <summary>The factor last applied (eased, so it may overshoot 0 and 1).</summary>
    public float Factor { get; private set; }

    public bool IsPlaying => _tween.IsActive && !_tween.IsPaused;

    /// <summary>Raised once the last pass has ended, before the component removes itself.</summary>
    public event Action<TweenComponent>? Finished;

    /// <summary>
    /// Gets the object's tween of this kind (adding one when it has none), enables it and plays it from the
    /// beginning over <paramref name="duration"/> seconds. Set its values before the next frame.
    /// </summary>
    public static T Begin<T>(SceneObject target, float duration)
        where T : TweenComponent, new()
    {
        var tween = target.GetComponent<T>() ?? target.AddComponent<T>();
        tween.Duration = duration;
        tween.Enabled = true;
        tween.Play();
        return tween;
    }

    /// <summary>Writes the start at once and plays from the beginning.</summary>
    public void Restart()
    {
        Sample(0f);
        Play();
    }

    /// <summary>Plays from the beginning (when enabled); the first value is written by the next frame's tweens.</summary>
    public void Play()
    {
        _tween.Cancel();
        if (!IsActiveAndEnabled)
        {
            return;
        }
        _tween = Player.Tweens.Factor(this, Duration)
            .SetDelay(Delay)
            .SetEase(Ease)
            .SetLoops(Style)
            .SetUnscaledTime(IgnoreTimeScale)
            .OnComplete(_finish ??= Finish);
        if (Ease == Ease.Custom && Curve is not null)
        {
            _tween.SetCurve(Curve);
        }
    }

    /// <summary>Stops where it is; <see cref="Play"/> or <see cref="Restart"/> plays again.</summary>
    public void Stop() => _tween.Cancel();

    /// <summary>Writes the value at this factor now.</summary>
    public void Sample(float factor)
    {
        Factor = factor;
        OnTweenUpdate(factor);
    }

    /// <summary>Writes the value at this factor: 0 is the start, 1 the end.</summary>
    protected abstract void OnTweenUpdate(float factor);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
        else
        {
            _tween.Resume();
        }
    }

    protected internal override void OnDisable() => _tween.Pause();

    protected internal override void OnDestroy() => _tween.Cancel();

    private void Finish()
    {
        Finished?.Invoke(this);
        if (AutoDispose && !IsDestroyed)
        {
            Player.Destroy(this);
        }
    }
}
