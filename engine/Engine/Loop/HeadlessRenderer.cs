/*
 * Tallies a frame's drawing for HeadlessBackend, which calls BeginFrame, hands this object out as
 * the renderer and copies the totals when the frame ends. Each drawing call adds one to DrawCalls,
 * Clear included, while BeginView and EndView add nothing. Glyphs, shapes and triangles have
 * totals of their own besides.
 */
using System.Numerics;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Loop;

/// <summary>Accepts drawing and only counts it.</summary>
internal sealed class HeadlessRenderer : IRenderer
{
    public int DrawCalls { get; private set; }

    public int GlyphsDrawn { get; private set; }

    public int ShapesDrawn { get; private set; }

    public int TrianglesDrawn { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        GlyphsDrawn = 0;
        ShapesDrawn = 0;
        TrianglesDrawn = 0;
    }

    public void Clear(Color color) => DrawCalls++;

    public void FillRect(Rect rect, Color color) => DrawCalls++;

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint) => DrawCalls++;

    public void DrawGlyph(FontFace face, int codepoint, float pixelSize, Vector2 baselineOrigin, Color color)
    {
        DrawCalls++;
        GlyphsDrawn++;
    }

    public void BeginView(CameraView view)
    {
    }

    public void DrawShape(PrimitiveShape shape, Matrix4x4 localToWorld, Color color)
    {
        DrawCalls++;
        ShapesDrawn++;
    }

    public void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, Color tint) => DrawCalls++;

    public void EndView()
    {
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles, Color color, bool additive)
    {
        DrawCalls++;
        // Three indices make a triangle, so 12 indices add 4; the division drops a remainder, and
        // an empty span still counts as a draw call.
        TrianglesDrawn += triangles.Length / 3;
    }
}
