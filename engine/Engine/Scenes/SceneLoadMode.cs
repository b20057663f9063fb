namespace Tidepool.Engine.Scenes;

/// <summary>What a scene load does with the scenes already loaded.</summary>
public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads survive); the new scene becomes active.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones; it becomes active only if no other scene is loaded.</summary>
    Additive,
}
