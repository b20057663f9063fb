using System.Numerics;
using System.Text;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.UI;

/// <summary>
/// A box of wrapped text taller than its rectangle, over a plain background, scrolled by dragging. Only lines
/// wholly inside the rectangle are drawn, so the text never spills over what lies around it. The layout is redone
/// only when the text, fonts, size or box change.
/// </summary>
public sealed class ScrollingText : Graphic, IDragHandler
{
    private readonly TextLayout _layout = new();
    private FontChain? _chain;
    private int _chainVersion = -1;
    private FontFace? _chainFont;

    public string Value { get; set; } = "";

    public FontFace? Font { get; set; }

    /// <summary>Size in interface units per em.</summary>
    public float FontSize { get; set; } = 14f;

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>How far the text is scrolled, in interface units from its top; kept between 0 and the hidden height.</summary>
    public Vector2 ScrollPosition { get; set; }

    /// <summary>Height of the laid-out text in interface units, as of the last drawing.</summary>
    public float ContentHeight { get; private set; }

    public void OnDrag(Pointer pointer)
    {
        var scale = Canvas?.ScaleFactor ?? 1f;
        ScrollPosition = new Vector2(ScrollPosition.X, ScrollPosition.Y - (pointer.Delta.Y / scale));
    }

    protected internal override void Draw(IRenderer renderer, Rect screenRect, Canvas canvas)
    {
        renderer.FillRect(screenRect, BackgroundColor * Tint);
        var chain = Chain();
        if (chain is null)
        {
            return;
        }
        var scale = canvas.ScaleFactor;
        var pixelSize = FontSize * scale;
        _layout.Update(Value ?? "", new TextStyle(chain, pixelSize, TextAlignment.UpperLeft, Wrap: true), screenRect.Width, 0);
        ContentHeight = _layout.Height / scale;
        var hidden = MathF.Max(0f, ContentHeight - (screenRect.Height / scale));
        ScrollPosition = new Vector2(ScrollPosition.X, Math.Clamp(ScrollPosition.Y, 0f, hidden));
        var top = screenRect.Y - (ScrollPosition.Y * scale);
        var ascent = chain.Primary.Ascent(pixelSize);
        var descent = chain.Primary.Descent(pixelSize);
        var color = DrawColor;
        foreach (var glyph in _layout.Glyphs)
        {
            var baseline = MathF.Round(top + glyph.Baseline);
            if (baseline - ascent < screenRect.Y || baseline + descent > screenRect.Bottom || Rune.IsWhiteSpace(new Rune(glyph.Codepoint)))
            {
                continue;
            }
            renderer.DrawGlyph(glyph.Face, glyph.Codepoint, pixelSize, new Vector2(screenRect.X + glyph.X, baseline), color);
        }
    }

    private FontChain? Chain()
    {
        var fallbacks = Player.Interface.FallbackFonts;
        if (_chainFont == Font && _chainVersion == Player.Interface.FallbackVersion)
        {
            return _chain;
        }
        _chainFont = Font;
        _chainVersion = Player.Interface.FallbackVersion;
        var faces = new List<FontFace>(fallbacks.Count + 1);
        if (Font is not null)
        {
            faces.Add(Font);
        }
        faces.AddRange(fallbacks.Where(face => face != Font));
        _chain = faces.Count > 0 ? new FontChain(faces) : null;
        return _chain;
    }
}
