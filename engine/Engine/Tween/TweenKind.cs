namespace Tidepool.Engine.Tween;

/// <summary>What a tween writes its value to.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    LocalScale,
    Float,
    Vector2,
    Vector3,
    Color,

    /// <summary>The factor of a tween component, handed to it directly.</summary>
    Component,
}
