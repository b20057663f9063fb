namespace Tidepool.Client.Tests.Startup;

/// <summary>Tests that decide the framework's class-wide state (language, strings, the live loading screen) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class FrameworkStateCollection
{
    public const string Name = "Framework state";
}
