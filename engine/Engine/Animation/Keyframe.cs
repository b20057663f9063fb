namespace Tidepool.Engine.Animation;

/// <summary>
/// One point of an <see cref="AnimationCurve"/>: the value at a time, with the slopes arriving at and leaving
/// the point. An infinite slope holds the value until the next key.
/// </summary>
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float Time { get; set; } = time;

    public float Value { get; set; } = value;

    public float InTangent { get; set; } = inTangent;

    public float OutTangent { get; set; } = outTangent;
}
