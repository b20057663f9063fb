namespace Tidepool.Engine.Tests.Scenes;

/// <summary>A plain class a component holds by value, with a reference inside.</summary>
public sealed class Holder
{
    public string Note = "";
    public Linker? Link;
}
