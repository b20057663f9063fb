namespace Tidepool.Engine.Render;

/// <summary>
/// What the graphics device says about itself. The windowed back end reads it from the GL driver; headless players
/// report the emulated device's GPU (<see cref="Emulated"/>).
/// </summary>
public sealed record GpuFacts
{
    public int DeviceId { get; init; }

    public string Name { get; init; } = "";

    public string Vendor { get; init; } = "";

    /// <summary>The graphics API and its version, as the driver writes it.</summary>
    public string Version { get; init; } = "";

    public int MemoryMb { get; init; }

    /// <summary>Shader model times ten (45 for 4.5).</summary>
    public int ShaderLevel { get; init; }

    public int RenderTargetCount { get; init; } = 1;

    public bool SupportsRenderTextures { get; init; } = true;

    public bool SupportsHalfFloatRenderTextures { get; init; } = true;

    public bool Supports3DTextures { get; init; } = true;

    public bool SupportsComputeShaders { get; init; }

    public bool SupportsRenderToCubemap { get; init; } = true;

    public bool SupportsShadows { get; init; } = true;

    public bool SupportsSparseTextures { get; init; }

    public string NpotSupport { get; init; } = "Full";

    public GpuLimits Limits { get; init; }

    /// <summary>The emulated phone's GPU: an OpenGL ES 3.2 part with a mobile GPU's usual limits.</summary>
    public static GpuFacts Emulated { get; } = new()
    {
        DeviceId = 0,
        Name = "Tidepool Emulated GPU",
        Vendor = "Tidepool",
        Version = "OpenGL ES 3.2",
        MemoryMb = 1024,
        ShaderLevel = 35,
        RenderTargetCount = 8,
        Limits = new GpuLimits(23, 23, 8, 16, 16, 96, 8192, 8192, 8192, 1024, 256, 31, 16),
    };
}
