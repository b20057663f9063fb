namespace Tidepool.Engine;

/// <summary>Application settings the game may change while it runs.</summary>
public sealed partial class Player
{
    /// <summary>Frames per second <see cref="Run"/> paces to; 0 runs as fast as it can. Starts from the setup.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>
    /// Whether the game asked to keep running while the window is in the background. The desktop player keeps
    /// running either way; the setting is kept for the game to read.
    /// </summary>
    public bool RunInBackground { get; set; }

    /// <summary>How much of each frame the game wants spent on background loads; kept for the game to read.</summary>
    public LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;
}
