namespace Tidepool.Engine.Scenes;

/// <summary>
/// Lets scene and prefab documents set a non-public instance field, and makes <see cref="Player.Copy"/> copy it.
/// Public fields and public settable properties need no attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
