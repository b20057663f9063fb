namespace Tidepool.Engine.Tests.Scenes.Other;

/// <summary>Shares its short name with <see cref="Scenes.Twin"/>.</summary>
public sealed class Twin : Component
{
}
