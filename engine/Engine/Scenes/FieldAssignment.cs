namespace Tidepool.Engine.Scenes;

/// <summary>A value to set on one member; <paramref name="Path"/> names it in messages, such as "stats.speed".</summary>
internal sealed record FieldAssignment(SceneMember Member, SceneValue Value, string Path);
