using System.Numerics;
using Raylib_cs;
using Tidepool.Engine.Text;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Glyphs rasterised for the characters actually drawn: one atlas per face and whole raster size, filled
/// as new characters appear. Text on screen is stable, so this settles after the first frames.
/// </summary>
internal sealed class GlyphFonts : IDisposable
{
    private readonly Dictionary<(FontFace Face, int Size), GlyphAtlas> _atlases = [];
    private readonly List<Texture2D> _replaced = [];

    /// <summary>Draws one glyph with the top of its line box at <paramref name="lineTop"/>.</summary>
    /// <param name="rasterSize">Raylib's font size: the height from ascender to descender in pixels.</param>
    public void Draw(FontFace face, int codepoint, float rasterSize, Vector2 lineTop, Raylib_cs.Color color)
    {
        var atlas = AtlasFor(face, rasterSize);
        var slot = atlas.Slot(codepoint, _replaced);
        if (!slot.HasInk)
        {
            return;
        }
        var scale = rasterSize / atlas.RasterSize;
        var destination = new Rectangle(
            lineTop.X + (slot.OffsetX * scale),
            lineTop.Y + (slot.OffsetY * scale),
            slot.Source.Width * scale,
            slot.Source.Height * scale);
        Rl.DrawTexturePro(atlas.Texture, slot.Source, destination, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Unloads atlas textures replaced during the frame. Glyphs drawn from them wait in Raylib's batch
    /// until the frame is flushed, so call this only after that.
    /// </summary>
    public void UnloadReplaced()
    {
        foreach (var texture in _replaced)
        {
            Rl.UnloadTexture(texture);
        }
        _replaced.Clear();
    }

    public void Dispose()
    {
        UnloadReplaced();
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }
        _atlases.Clear();
    }

    private GlyphAtlas AtlasFor(FontFace face, float rasterSize)
    {
        var size = Math.Max(1, (int)MathF.Round(rasterSize));
        if (!_atlases.TryGetValue((face, size), out var atlas))
        {
            atlas = new GlyphAtlas(face, size);
            _atlases.Add((face, size), atlas);
        }
        return atlas;
    }
}
