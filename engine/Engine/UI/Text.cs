using System.Numerics;
using System.Text;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.UI;

/// <summary>
/// A string drawn in the object's rectangle. Characters its <see cref="Font"/> lacks come from the interface's
/// fallback fonts. The layout runs in device pixels, at <see cref="FontSize"/> times the canvas scale factor,
/// so glyphs are rasterised at the size they appear; it is redone only when the text, fonts, size or box change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private FontChain? _chain;
    private FontFace? _chainFont;
    private int _chainFallbackVersion = -1;

    public string Value { get; set; } = "";

    public FontFace? Font { get; set; }

    /// <summary>Size in interface units per em.</summary>
    public float FontSize { get; set; } = 14f;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Breaks lines that would pass the right edge of the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Factor applied to the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width of the text on one line per paragraph, in interface units; 0 without a font.</summary>
    public float PreferredWidth
    {
        get
        {
            var scale = CanvasScale();
            return Measure(scale) ? _measure.Width / scale : 0f;
        }
    }

    /// <summary>Height of the text, wrapped to the rectangle's width when it wraps, in interface units; 0 without a font.</summary>
    public float PreferredHeight
    {
        get
        {
            var canvas = Canvas;
            var scale = canvas?.ScaleFactor ?? 1f;
            if (!Wrap || canvas is null || RectTransform is null)
            {
                return Measure(scale) ? _measure.Height / scale : 0f;
            }
            return LayOut(canvas.GetScreenRect(RectTransform), scale) ? _layout.Height / scale : 0f;
        }
    }

    protected internal override void Draw(IRenderer renderer, Rect screenRect, Canvas canvas)
    {
        var scale = canvas.ScaleFactor;
        if (!LayOut(screenRect, scale))
        {
            return;
        }
        var pixelSize = FontSize * scale;
        var color = DrawColor;
        foreach (var glyph in _layout.Glyphs)
        {
            if (Rune.IsWhiteSpace(new Rune(glyph.Codepoint)))
            {
                continue;
            }
            // Whole-pixel baselines keep glyphs crisp.
            var origin = new Vector2(screenRect.X + glyph.X, MathF.Round(screenRect.Y + glyph.Baseline));
            renderer.DrawGlyph(glyph.Face, glyph.Codepoint, pixelSize, origin, color);
        }
    }

    private bool LayOut(Rect screenRect, float scale)
    {
        var chain = Chain();
        if (chain is null)
        {
            return false;
        }
        _layout.Update(Value ?? "", new TextStyle(chain, FontSize * scale, Alignment, Wrap, LineSpacing), screenRect.Width, screenRect.Height);
        return true;
    }

    private bool Measure(float scale)
    {
        var chain = Chain();
        if (chain is null)
        {
            return false;
        }
        _measure.Update(Value ?? "", new TextStyle(chain, FontSize * scale, LineSpacing: LineSpacing), 0, 0);
        return true;
    }

    private float CanvasScale() => Canvas?.ScaleFactor ?? 1f;

    /// <summary>This text's font, then the fallbacks; kept while neither changes so layouts stay cached.</summary>
    private FontChain? Chain()
    {
        var fallbacks = Player.Interface.FallbackFonts;
        if (_chainFont == Font && _chainFallbackVersion == Player.Interface.FallbackVersion)
        {
            return _chain;
        }
        _chainFont = Font;
        _chainFallbackVersion = Player.Interface.FallbackVersion;
        var faces = new List<FontFace>(fallbacks.Count + 1);
        if (Font is not null)
        {
            faces.Add(Font);
        }
        foreach (var face in fallbacks)
        {
            if (face != Font)
            {
                faces.Add(face);
            }
        }
        _chain = faces.Count > 0 ? new FontChain(faces) : null;
        return _chain;
    }
}
