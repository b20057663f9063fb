namespace Tidepool.Engine.Animation;

/// <summary>
/// One animated property: <see cref="Path"/> names the object below the animator's own ("" is the animator's
/// object, "Body/Arm" a descendant) and <see cref="Property"/> the value on it, either a transform channel
/// ("LocalPosition.x", "LocalScale.y", "LocalEulerAngles.z", each axis x, y or z) or a float field or property of
/// a component, as "TypeName.Member".
/// </summary>
public sealed class ClipCurve
{
    public string Path { get; set; } = "";

    public string Property { get; set; } = "";

    public AnimationCurve Curve { get; set; } = new();
}
