using System.Numerics;

namespace Tidepool.Engine.Tween;

/// <summary>Scales the object's local scale from <see cref="From"/> to <see cref="To"/>.</summary>
public class TweenScale : TweenComponent
{
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    protected override void OnTweenUpdate(float factor) => Transform.LocalScale = Vector3.Lerp(From, To, factor);
}
