using Raylib_cs;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// Where a glyph's bitmap lies in its atlas (padding included) and where its top-left corner goes,
/// in raster pixels from the pen position on the top of the line box. Glyphs without ink have no area.
/// </summary>
internal readonly record struct GlyphSlot(Rectangle Source, float OffsetX, float OffsetY)
{
    public bool HasInk => Source.Width > 0;
}
