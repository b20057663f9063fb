using Tidepool.Engine.Render;

namespace Tidepool.Engine;

public sealed partial class Player
{
    /// <summary>Quality presets, vertical sync, anti-aliasing, the shader level and the screen resolutions.</summary>
    public QualitySettings Quality => field ??= new(Profile.ScreenWidth, Profile.ScreenHeight);

    /// <summary>The graphics device: the window's GL driver, or the emulated device's GPU without a window.</summary>
    public GpuFacts Gpu => Backend.Gpu ?? GpuFacts.Emulated;

    /// <summary>Shaders by name.</summary>
    public ShaderLibrary Shaders => field ??= new();

    /// <summary>Temporary render textures, reused by size.</summary>
    public RenderTextures RenderTextures => field ??= new(Time);

    /// <summary>Drawing into render textures and shader passes; counted without drawing when the back end has no GPU.</summary>
    public IOffscreenRenderer Offscreen => field ??= Backend.Offscreen ?? new CountingOffscreenRenderer();
}
