namespace Tidepool.Engine.Animation;

/// <summary>
/// Keyframed curves on properties of an object and its descendants. Immutable once an animator plays it;
/// sampling is a pure function of the clip time.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Seconds; 0 takes the time of the last key of any curve.</summary>
    public float Length { get; set; }

    public List<ClipCurve> Curves { get; set; } = [];

    /// <summary>The playing length in seconds: <see cref="Length"/>, else the last key's time, else 1.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0)
            {
                return Length;
            }
            var last = 0f;
            foreach (var curve in Curves)
            {
                var keys = curve.Curve.Keys;
                if (keys.Length > 0)
                {
                    last = Math.Max(last, keys[^1].Time);
                }
            }
            return last > 0 ? last : 1f;
        }
    }

    public override string ToString() => Name;
}
