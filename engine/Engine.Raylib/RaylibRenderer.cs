using System.Numerics;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>Draws into the device screen's render texture while a frame is open.</summary>
internal sealed partial class RaylibRenderer(TextureUploads textures, GlyphFonts fonts) : IRenderer
{
    public int DrawCalls { get; private set; }

    public void Clear(Color color)
    {
        Rl.ClearBackground(color.ToRaylib());
        DrawCalls++;
    }

    public void FillRect(Rect rect, Color color)
    {
        Rl.DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());
        DrawCalls++;
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, Color tint)
    {
        Rl.DrawTexturePro(textures.GpuTextureOf(texture), source.ToRaylib(), destination.ToRaylib(), Vector2.Zero, 0f, tint.ToRaylib());
        DrawCalls++;
    }

    public void DrawGlyph(FontFace face, int codepoint, float pixelSize, Vector2 baselineOrigin, Color color)
    {
        // Our sizes are pixels per em; Raylib sizes a font by its height from ascender to descender and
        // places glyphs from the top of that line box, one ascent above the baseline.
        var lineTop = new Vector2(baselineOrigin.X, baselineOrigin.Y - face.Ascent(pixelSize));
        fonts.Draw(face, codepoint, face.PixelHeight(pixelSize), lineTop, color.ToRaylib());
        DrawCalls++;
    }

    internal void BeginFrame() => DrawCalls = 0;
}
