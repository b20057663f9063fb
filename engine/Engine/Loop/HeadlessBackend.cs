using Tidepool.Engine.Input;
using Tidepool.Engine.Render;

namespace Tidepool.Engine.Loop;

/// <summary>No window, no GPU, no sound: input comes only from injection and drawing is counted.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly HeadlessRenderer _renderer = new();

    public string Name => "headless";


    public bool QuitRequested => false;

    public bool HasFocus => true;

    public bool IsMinimized => false;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Glyphs drawn in the last frame.</summary>
    public int LastFrameGlyphs { get; private set; }

    /// <summary>3-D shapes drawn in the last frame.</summary>
    public int LastFrameShapes { get; private set; }

    /// <summary>Mesh triangles drawn in the last frame.</summary>
    public int LastFrameTriangles { get; private set; }

    public void Open(int screenWidth, int screenHeight, string title)
    {
    }

    public void PollInput(InputState input) => input.ApplyQueued();

    public IRenderer BeginFrame()
    {
        _renderer.BeginFrame();
        return _renderer;
    }

    public void EndFrame()
    {
        LastFrameDrawCalls = _renderer.DrawCalls;
        LastFrameGlyphs = _renderer.GlyphsDrawn;
        LastFrameShapes = _renderer.ShapesDrawn;
        LastFrameTriangles = _renderer.TrianglesDrawn;
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
