namespace Tidepool.Engine.Tests.Scenes;

/// <summary>A nested plain class with a nested struct inside.</summary>
public sealed class Stats
{
    public int Health;
    public List<float> Rates = [];
    public Bounds Reach;
}
