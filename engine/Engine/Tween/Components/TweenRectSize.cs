using System.Numerics;

namespace Tidepool.Engine.Tween;

/// <summary>Resizes the interface object's rectangle from <see cref="From"/> to <see cref="To"/>, keeping its anchors.</summary>
public class TweenRectSize : TweenComponent
{
    public Vector2 From { get; set; }

    public Vector2 To { get; set; }

    /// <summary>The rectangle's current size; setting it keeps the anchors. Zero on an ordinary object.</summary>
    public Vector2 Value
    {
        get => SceneObject.RectTransform?.Size ?? Vector2.Zero;
        set => SceneObject.RectTransform?.SetSizeWithCurrentAnchors(value);
    }

    protected override void OnTweenUpdate(float factor) => Value = (From * (1f - factor)) + (To * factor);
}
