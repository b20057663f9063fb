namespace Tidepool.Engine.Tests.Scenes;

/// <summary>A struct with a reference inside.</summary>
public struct Pair
{
    public int Weight;
    public SceneObject? Other;
}
