namespace Tidepool.Engine.Animation;

/// <summary>A clip's curves tied to the channels of one animator's objects; sampling writes them.</summary>
internal sealed class ClipBinding
{
    private readonly AnimationCurve[] _curves;
    private readonly CurveChannel[] _channels;

    private ClipBinding(AnimationCurve[] curves, CurveChannel[] channels)
    {
        _curves = curves;
        _channels = channels;
    }

    /// <summary>Ties each curve to its channel under <paramref name="root"/>; a curve whose target is missing is skipped with a warning.</summary>
    public static ClipBinding Bind(AnimationClip clip, Transform root, DebugLog log)
    {
        var curves = new List<AnimationCurve>();
        var channels = new List<CurveChannel>();
        foreach (var curve in clip.Curves)
        {
            var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            var channel = target is null ? null : CurveChannel.Find(target, curve.Property);
            if (channel is null)
            {
                log.Warning($"Animator on {root.SceneObject.Name}: clip {clip.Name} animates {(curve.Path.Length == 0 ? "" : curve.Path + ":")}{curve.Property}, which is not there");
                continue;
            }
            curves.Add(curve.Curve);
            channels.Add(channel);
        }
        return new ClipBinding([.. curves], [.. channels]);
    }

    /// <summary>Writes every channel's value at <paramref name="time"/>, blended over what it holds by <paramref name="weight"/>.</summary>
    public void Sample(float time, float weight)
    {
        for (var i = 0; i < _curves.Length; i++)
        {
            var value = _curves[i].Evaluate(time);
            var channel = _channels[i];
            channel.Set(weight >= 1f ? value : channel.Get() + ((value - channel.Get()) * weight));
        }
    }
}
