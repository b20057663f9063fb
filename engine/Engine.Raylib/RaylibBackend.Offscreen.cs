using Tidepool.Engine.Render;

namespace Tidepool.Engine.Raylib;

public sealed partial class RaylibBackend
{
    private RaylibOffscreen? _offscreen;

    /// <summary>Render textures and shader passes on the window's GL, while the window is open.</summary>
    public IOffscreenRenderer? Offscreen => _isOpen ? _offscreen ??= new RaylibOffscreen(() => _screen) : null;

    /// <summary>Frees the GPU buffers and programs of offscreen drawing, before the window closes.</summary>
    private void DisposeOffscreen()
    {
        _offscreen?.Dispose();
        _offscreen = null;
    }
}
