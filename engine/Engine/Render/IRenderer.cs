using System.Numerics;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Render;

/// <summary>
/// Drawing onto the device screen, in device pixels with y pointing down. The headless back end
/// accepts and counts the calls; the windowed one draws them.
/// </summary>
public interface IRenderer
{
    /// <summary>Draw calls issued since the frame began.</summary>
    int DrawCalls { get; }

    void Clear(Color color);

    void FillRect(Rect rect, Color color);

    /// <summary>Draws the <paramref name="source"/> pixels of a texture stretched over <paramref name="destination"/>.</summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, Color tint);

    /// <summary>Draws one glyph with its pen position on the baseline at <paramref name="baselineOrigin"/>.</summary>
    void DrawGlyph(FontFace face, int codepoint, float pixelSize, Vector2 baselineOrigin, Color color);

    /// <summary>Starts drawing the 3-D world as seen through <paramref name="view"/>, over the whole screen.</summary>
    void BeginView(CameraView view);

    /// <summary>Draws a unit primitive taken to the world by <paramref name="localToWorld"/>; only between BeginView and EndView.</summary>
    void DrawShape(PrimitiveShape shape, Matrix4x4 localToWorld, Color color);

    /// <summary>
    /// Draws a sprite over the unit square around the origin of the XY plane, taken to the world by
    /// <paramref name="localToWorld"/>, visible from both sides; only between BeginView and EndView. A back end
    /// that cannot draw pictures in the world skips it.
    /// </summary>
    void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, Color tint)
    {
    }

    /// <summary>
    /// Whether the 3-D drawing that follows hides what is drawn after it behind it (on by default, and again at
    /// every BeginView); see-through things are drawn with it off.
    /// </summary>
    void SetDepthWrite(bool enabled)
    {
    }

    /// <summary>Ends 3-D drawing; what follows draws in screen pixels again.</summary>
    void EndView();

    /// <summary>
    /// Draws triangles in screen pixels, textured by <paramref name="uv"/> ((0, 0) the texture's bottom-left) or
    /// plain without a texture, tinted by <paramref name="color"/>; additive drawing adds to the screen's colour.
    /// </summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles, Color color, bool additive);
}
