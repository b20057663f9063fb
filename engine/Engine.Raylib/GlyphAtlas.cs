using Raylib_cs;
using Tidepool.Engine.Text;
using Rl = Raylib_cs.Raylib;

namespace Tidepool.Engine.Raylib;

/// <summary>
/// One face at one raster size: each glyph is rasterised the first time it is drawn and copied into a
/// free spot of the atlas texture. A full atlas is replaced by one twice as large holding every glyph.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    // Transparent border around each bitmap so bilinear sampling never reaches a neighbour.
    private const int Padding = 2;
    private const int FirstSide = 256;
    private const int BytesPerPixel = 2;

    private readonly FontFace _face;
    private readonly Dictionary<int, GlyphSlot> _slots = [];
    private readonly List<GlyphBitmap> _bitmaps = [];
    private ShelfPacker _packer = new(FirstSide, FirstSide);

    public GlyphAtlas(FontFace face, int rasterSize)
    {
        _face = face;
        RasterSize = rasterSize;
        Texture = Upload(_packer, []);
    }

    /// <summary>Raylib's font size: the height from ascender to descender, in pixels.</summary>
    public int RasterSize { get; }

    public Texture2D Texture { get; private set; }

    /// <summary>
    /// The glyph's place in <see cref="Texture"/>, adding it first if needed. When the atlas grows, the
    /// texture it replaces goes to <paramref name="replaced"/>: glyphs already queued still read it.
    /// </summary>
    public GlyphSlot Slot(int codepoint, List<Texture2D> replaced)
    {
        if (_slots.TryGetValue(codepoint, out var slot))
        {
            return slot;
        }
        var bitmap = Rasterise(codepoint);
        if (bitmap.Width == 0)
        {
            _slots.Add(codepoint, default);
            return default;
        }
        _bitmaps.Add(bitmap);
        if (_packer.TryPlace(bitmap.Width + (2 * Padding), bitmap.Height + (2 * Padding), out var x, out var y))
        {
            slot = SlotAt(bitmap, x, y);
            _slots.Add(codepoint, slot);
            var padded = new byte[(int)slot.Source.Width * (int)slot.Source.Height * BytesPerPixel];
            Blit(bitmap, padded, (int)slot.Source.Width, 0, 0);
            Rl.UpdateTextureRec(Texture, slot.Source, padded);
            return slot;
        }
        replaced.Add(Texture);
        Grow();
        return _slots[codepoint];
    }

    public void Dispose() => Rl.UnloadTexture(Texture);

    private GlyphBitmap Rasterise(int codepoint)
    {
        GlyphInfo* glyph;
        fixed (byte* data = _face.Data)
        {
            glyph = Rl.LoadFontData(data, _face.Data.Length, RasterSize, &codepoint, 1, FontType.Default);
        }
        if (glyph == null)
        {
            return GlyphBitmap.Blank;
        }
        try
        {
            var image = glyph->Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                return GlyphBitmap.Blank;
            }
            var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            return coverage.IndexOfAnyExcept((byte)0) < 0
                ? GlyphBitmap.Blank
                : new GlyphBitmap(codepoint, glyph->OffsetX, glyph->OffsetY, image.Width, image.Height, coverage.ToArray());
        }
        finally
        {
            Rl.UnloadFontData(glyph, 1);
        }
    }

    /// <summary>Doubles the atlas until every glyph fits, then uploads them all as a new texture.</summary>
    private void Grow()
    {
        var side = _packer.Width;
        while (true)
        {
            side *= 2;
            var packer = new ShelfPacker(side, side);
            var places = new (int X, int Y)[_bitmaps.Count];
            var fits = true;
            for (var i = 0; i < _bitmaps.Count && fits; i++)
            {
                fits = packer.TryPlace(_bitmaps[i].Width + (2 * Padding), _bitmaps[i].Height + (2 * Padding), out places[i].X, out places[i].Y);
            }
            if (!fits)
            {
                continue;
            }
            _packer = packer;
            for (var i = 0; i < _bitmaps.Count; i++)
            {
                _slots[_bitmaps[i].Codepoint] = SlotAt(_bitmaps[i], places[i].X, places[i].Y);
            }
            Texture = Upload(packer, places);
            return;
        }
    }

    private Texture2D Upload(ShelfPacker packer, (int X, int Y)[] places)
    {
        var pixels = new byte[packer.Width * packer.Height * BytesPerPixel];
        for (var i = 0; i < places.Length; i++)
        {
            Blit(_bitmaps[i], pixels, packer.Width, places[i].X, places[i].Y);
        }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = packer.Width,
                Height = packer.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static GlyphSlot SlotAt(GlyphBitmap bitmap, int x, int y) =>
        new(new Rectangle(x, y, bitmap.Width + (2 * Padding), bitmap.Height + (2 * Padding)), bitmap.OffsetX - Padding, bitmap.OffsetY - Padding);

    /// <summary>
    /// Writes a bitmap and its border as white with the glyph's coverage for alpha, so the draw colour
    /// tints it, into a grey-and-alpha buffer <paramref name="stride"/> pixels wide at (left, top).
    /// </summary>
    private static void Blit(GlyphBitmap bitmap, byte[] pixels, int stride, int left, int top)
    {
        for (var row = 0; row < bitmap.Height + (2 * Padding); row++)
        {
            for (var column = 0; column < bitmap.Width + (2 * Padding); column++)
            {
                var at = (((top + row) * stride) + left + column) * BytesPerPixel;
                var inside = row >= Padding && row < bitmap.Height + Padding && column >= Padding && column < bitmap.Width + Padding;
                pixels[at] = 255;
                pixels[at + 1] = inside ? bitmap.Coverage[((row - Padding) * bitmap.Width) + column - Padding] : (byte)0;
            }
        }
    }

    private sealed record GlyphBitmap(int Codepoint, int OffsetX, int OffsetY, int Width, int Height, byte[] Coverage)
    {
        public static readonly GlyphBitmap Blank = new(0, 0, 0, 0, 0, []);
    }
}
