/*
 * Plays both back end and renderer, and stores draw calls in lists instead of drawing. BeginFrame
 * empties the lists and hands out this same object, so after a frame they hold that frame's calls
 * until the next one begins. Shapes also depend on state set by earlier calls: the current view
 * and the depth-write flag.
 */
using System.Numerics;
using Tidepool.Engine.Input;
using Tidepool.Engine.Loop;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Tests.UI;

/// <summary>A headless back end that keeps the last frame's drawing, so tests can see where and how things were drawn.</summary>
internal sealed class RecordingBackend : IBackend, IRenderer
{
    public List<(Rect Destination, Color Color)> Fills { get; } = [];

    public List<(Texture Texture, Rect Source, Rect Destination, Color Tint)> Textures { get; } = [];

    public List<(FontFace Face, int Codepoint, float PixelSize, Vector2 Origin)> Glyphs { get; } = [];

    public List<(PrimitiveShape Shape, Matrix4x4 LocalToWorld, Color Color, CameraView View)> Shapes { get; } = [];

    /// <summary>For each shape in <see cref="Shapes"/>, whether depth was written while it was drawn.</summary>
    public List<bool> ShapesWritingDepth { get; } = [];
    /// <summary>
    /// Texture coordinates are not kept, so tests cannot check them here.
    /// </summary>
    public List<(Texture? Texture, Vector2[] Positions, int[] Triangles, Color Color, bool Additive)> Meshes { get; } = [];

    public string Name => "recording";


    public bool QuitRequested => false;

    public bool HasFocus { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>
    /// Clears are left out, whereas the headless back end's count in DrawingTests includes the
    /// clear.
    /// </summary>
    public int DrawCalls => Fills.Count + Textures.Count + Glyphs.Count + Shapes.Count + Meshes.Count;

    /// <summary>The colours the screen was cleared to this frame, in order.</summary>
    public List<Color> Clears { get; } = [];

    /// <summary>
    /// Null outside a view, which is how DrawShape notices a call in the wrong place.
    /// </summary>
    private CameraView? _view;
    /// <summary>
    /// BeginFrame does not reset this, so the value carries over until the next SetDepthWrite.
    /// </summary>
    private bool _depthWrite = true;

    public void Open(int screenWidth, int screenHeight, string title)
    {
    }

    /// <summary>
    /// Reads no device; input comes only from what was queued on the state, such as injected
    /// touches.
    /// </summary>
    public void PollInput(InputState input) => input.ApplyQueued();

    public IRenderer BeginFrame()
    {
        Fills.Clear();
        Textures.Clear();
        Glyphs.Clear();
        Shapes.Clear();
        ShapesWritingDepth.Clear();
        Meshes.Clear();
        Clears.Clear();
        return this;
    }

    public void EndFrame()
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Clear(Color color) => Clears.Add(color);

    public void FillRect(Rect rect, Color color) => Fills.Add((rect, color));

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint) => Textures.Add((texture, source, destination, tint));

    public void DrawGlyph(FontFace face, int codepoint, float pixelSize, Vector2 baselineOrigin, Color color) =>
        Glyphs.Add((face, codepoint, pixelSize, baselineOrigin));

    public void BeginView(CameraView view) => _view = view;

    public void DrawShape(PrimitiveShape shape, Matrix4x4 localToWorld, Color color)
    {
        // The view check throws before anything is added, so Shapes and ShapesWritingDepth keep
        // equal lengths and matching indices.
        Shapes.Add((shape, localToWorld, color, _view ?? throw new InvalidOperationException("A shape was drawn outside a view.")));
        ShapesWritingDepth.Add(_depthWrite);
    }

    public void SetDepthWrite(bool enabled) => _depthWrite = enabled;

    public void EndView()
    {
        // Code that turns depth writes off must turn them on again before the view ends, or the
        // test fails here.
        Assert.True(_depthWrite, "a view ended with depth writes off");
        _view = null;
    }

    /// <summary>
    /// Spans are valid only during the call and cannot be stored in a list, hence the copies.
    /// </summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles, Color color, bool additive) =>
        Meshes.Add((texture, positions.ToArray(), triangles.ToArray(), color, additive));

    public void Dispose()
    {
    }
}
