namespace Tidepool.Engine.Render;

/// <summary>
/// The player's quality settings: named presets, vertical sync, anti-aliasing, the shader level of detail that
/// shaders and screen effects read, and the screen resolutions the device offers. Main thread only.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>Level of detail that every shader runs at until told otherwise.</summary>
    public const int UnlimitedShaderLevel = int.MaxValue;

    private readonly List<(int Width, int Height)> _resolutions;

    internal QualitySettings(int screenWidth, int screenHeight)
    {
        // A phone offers its one panel size; the window shows it scaled.
        _resolutions = [(screenWidth, screenHeight)];
    }

    /// <summary>The presets, lowest first.</summary>
    public IReadOnlyList<string> Names { get; } = ["Low", "Medium", "High"];

    /// <summary>Index of the preset in force.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>How many screen refreshes a frame waits for; 0 draws without waiting.</summary>
    public int VSyncCount { get; set; }

    /// <summary>Multisample anti-aliasing samples; 0 turns it off.</summary>
    public int AntiAliasing { get; set; }

    /// <summary>The highest shader level of detail any shader may use.</summary>
    public int GlobalShaderLevel { get; set; } = UnlimitedShaderLevel;

    public IReadOnlyList<(int Width, int Height)> Resolutions => _resolutions;

    /// <summary>Applies a preset; an index outside <see cref="Names"/> changes nothing.</summary>
    /// <param name="applyExpensiveChanges">Whether changes that rebuild the window's buffers may be made now (kept for callers; the player applies every change at once).</param>
    public void SetLevel(int index, bool applyExpensiveChanges)
    {
        if (index >= 0 && index < Names.Count)
        {
            Level = index;
        }
    }
}
