using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Tween;

namespace ui_tweens;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Tweens an interface rectangle's size from <see cref="from"/> to <see cref="to"/>, keeping its anchors.</summary>
public class TweenUIRectSize : TweenRectSize
{
    public Vector2 from { get => From; set => From = value; }

    public Vector2 to { get => To; set => To = value; }

    /// <summary>The rectangle's current size; setting it keeps the anchors.</summary>
    public Vector2 value { get => Value; set => Value = value; }

    /// <summary><see cref="value"/> with z 0.</summary>
    public Vector3 position => new(value, 0);

    /// <summary>
    /// Tweens the object's rectangle from its current size to <paramref name="size"/> over
    /// <paramref name="duration"/> seconds; with no duration it takes the size at once and the tween is switched off.
    /// </summary>
    public static TweenUIRectSize Begin(SceneObject go, float duration, Vector2 size)
    {
        var tween = Begin<TweenUIRectSize>(go, duration);
        tween.from = tween.value;
        tween.to = size;
        if (duration <= 0)
        {
            tween.Stop();
            tween.Sample(1f);
            tween.Enabled = false;
        }
        return tween;
    }

    public void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
