namespace Tidepool.EndToEnd.Windowed;

/// <summary>Tests that open a window on the display run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class WindowCollection
{
    public const string Name = "Window";
}
