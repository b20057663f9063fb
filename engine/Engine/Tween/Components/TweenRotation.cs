using System.Numerics;

namespace Tidepool.Engine.Tween;

/// <summary>
/// Turns the object through angles in degrees about x, y and z from <see cref="From"/> to <see cref="To"/>, turned
/// about z, then x, then y, as scene documents give them; angles beyond a whole turn spin it round.
/// </summary>
public class TweenRotation : TweenComponent
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    protected override void OnTweenUpdate(float factor)
    {
        var radians = Vector3.Lerp(From, To, factor) * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
    }
}
