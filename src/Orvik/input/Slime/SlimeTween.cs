namespace Orvik;

/// <summary>
/// A value tween from 0 to 1 that its owner steps each frame: it calls back with the eased value, optionally swings
/// back and forth without end, and reports completion once. Each start takes a new id; pausing stops it where it is.
/// </summary>
internal sealed class SlimeTween(Action<float> onUpdate, Action? onComplete = null)
{
    private float _duration;
    private float _elapsed;
    private bool _pingPong;
    private Func<float, float> _ease = OutElastic;

    public int Id { get; private set; }

    public bool IsRunning { get; private set; }

    public void Start(float duration, Func<float, float> ease, bool pingPong = false)
    {
        Id++;
        _duration = duration;
        _elapsed = 0;
        _ease = ease;
        _pingPong = pingPong;
        IsRunning = true;
    }

    public void Pause() => IsRunning = false;

    public void Step(float deltaTime)
    {
        if (!IsRunning)
        {
            return;
        }
        _elapsed += deltaTime;
        if (_pingPong)
        {
            var phase = _elapsed / _duration % 2f;
            onUpdate(_ease(phase <= 1 ? phase : 2 - phase));
            return;
        }
        if (_elapsed < _duration)
        {
            onUpdate(_ease(_elapsed / _duration));
            return;
        }
        IsRunning = false;
        onUpdate(_ease(1));
        onComplete?.Invoke();
    }

    /// <summary>Overshoots and settles, as an elastic band let go.</summary>
    public static float OutElastic(float t)
    {
        if (t <= 0 || t >= 1)
        {
            return Math.Clamp(t, 0, 1);
        }
        const float period = 0.3f;
        return (MathF.Pow(2, -10 * t) * MathF.Sin((t - (period / 4)) * (2 * MathF.PI) / period)) + 1;
    }

    public static float InOutQuart(float t) => t < 0.5f ? 8 * t * t * t * t : 1 - (8 * MathF.Pow(t - 1, 4));
}
