using Tidepool.Engine.Device;

namespace Tidepool.Engine.Loop;

/// <summary>Everything a player is made from. Leave a value out to get the default.</summary>
public sealed record PlayerSetup
{
    /// <summary>Headless when left out.</summary>
    public IBackend? Backend { get; init; }

    /// <summary>Real time when left out; tests pass a <see cref="SteppedTimeSource"/>.</summary>
    public ITimeSource? TimeSource { get; init; }

    public DeviceProfile Profile { get; init; } = new();

    /// <summary>The application package; a player without one has no streaming assets.</summary>
    public ApplicationPackage? Package { get; init; }

    /// <summary>The device's data folders; a private temporary folder, removed on dispose, when left out.</summary>
    public DataFolders? Folders { get; init; }

    /// <summary>Where the debug log echoes; standard output when left out. Use <see cref="TextWriter.Null"/> for silence.</summary>
    public TextWriter? Console { get; init; }

    /// <summary>Frames per second the loop first paces to (the game may change it later); 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Run frames back to back whatever the frame rate says (for measurements and automation).</summary>
    public bool Unpaced { get; init; }

    public string WindowTitle { get; init; } = "Tidepool";

    /// <summary>A WAV file that receives the sound mix as well as the back end's output.</summary>
    public string? AudioOutputFile { get; init; }
}
