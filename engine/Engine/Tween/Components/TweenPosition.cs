using System.Numerics;

namespace Tidepool.Engine.Tween;

/// <summary>Moves the object's local position from <see cref="From"/> to <see cref="To"/>; an interface object's anchored position (x and y).</summary>
public class TweenPosition : TweenComponent
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    protected override void OnTweenUpdate(float factor)
    {
        var value = Vector3.Lerp(From, To, factor);
        if (SceneObject.RectTransform is { } rect)
        {
            rect.AnchoredPosition = new Vector2(value.X, value.Y);
        }
        else
        {
            Transform.LocalPosition = value;
        }
    }
}
