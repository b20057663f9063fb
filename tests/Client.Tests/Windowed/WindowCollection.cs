namespace Tidepool.Client.Tests.Windowed;

/// <summary>Raylib keeps one window per process, so tests that open one run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class WindowCollection
{
    public const string Name = "Window";
}
