namespace Tidepool.Engine.Animation;

/// <summary>
/// A value over time given by keys with tangents, joined by cubic Hermite segments. Before the first key the
/// curve holds the first value, after the last key the last value; an empty curve is 0 everywhere. Scene
/// documents write it as <c>{ "Keys": [ { "Time": 0, "Value": 0, "InTangent": 0, "OutTangent": 1 }, ... ] }</c>.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        Keys = keys;
    }

    /// <summary>The keys in time order; setting sorts a copy by time (keys of equal time keep their order).</summary>
    public Keyframe[] Keys
    {
        get => _keys;
        set => _keys = [.. (value ?? []).OrderBy(key => key.Time)];
    }

    /// <summary>A straight line from (<paramref name="startTime"/>, <paramref name="startValue"/>) to the end point.</summary>
    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        var slope = endTime == startTime ? 0f : (endValue - startValue) / (endTime - startTime);
        return new AnimationCurve(new Keyframe(startTime, startValue, 0f, slope), new Keyframe(endTime, endValue, slope, 0f));
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (time <= keys[0].Time || keys.Length == 1)
        {
            return keys[0].Value;
        }
        var last = keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }
        var next = 1;
        while (keys[next].Time <= time)
        {
            next++;
        }
        return Segment(keys[next - 1], keys[next], time);
    }

    private static float Segment(Keyframe from, Keyframe to, float time)
    {
        var span = to.Time - from.Time;
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
        {
            return from.Value;
        }
        var s = (time - from.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * from.Value) + (h10 * span * from.OutTangent) + (h01 * to.Value) + (h11 * span * to.InTangent);
    }
}
