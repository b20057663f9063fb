using Tidepool.Engine.Render;

namespace Tidepool.Engine.Raylib;

public sealed partial class RaylibBackend
{
    private GpuFacts? _gpu;

    /// <summary>The window's GL driver, read once the window is open.</summary>
    public GpuFacts? Gpu => _isOpen ? _gpu ??= GlDriverFacts.Read() : null;
}
