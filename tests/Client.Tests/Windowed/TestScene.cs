/*
 * Supplies a fixed scene of one rectangle, one texture and three texts, with the areas where tests
 * should find them. The constructor lays the texts out once and Draw only replays them, counting
 * its calls so that a test can compare them with the renderer's own count. DrawText and Layout
 * also serve tests that place their own text.
 */
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Render;
using Tidepool.Engine.Text;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>One of each kind of drawing on a dark blue device screen, at places the tests check.</summary>
internal sealed class TestScene
{
    public const float TextSize = 96f;

    public static readonly Color Background = new(0.1f, 0.2f, 0.4f);
    public static readonly Rect RectangleArea = new(100, 100, 300, 200);
    public static readonly Color RectangleColor = new(0.9f, 0.1f, 0.1f);
    public static readonly Rect TextureArea = new(500, 100, 200, 200);

    // Two by two, top row first: red, green over blue, white.
    private readonly Texture _texture = new("quadrants", 2, 2,
        [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);

    /// <summary>
    /// Filled by the constructor and only read by Draw, so repeated frames draw the same glyphs
    /// without laying out again.
    /// </summary>
    private readonly List<(Vector2 Origin, TextLayout Layout)> _texts = [];

    public TestScene()
    {
        Chinese = AddText("中文字体", new Vector2(100, 450));
        Latin = AddText("Tidepool Hg", new Vector2(100, 700));
        Thai = AddText("ภาษาไทย ที่นี่", new Vector2(1000, 450));
    }

    public Rect Chinese { get; }
    public Rect Latin { get; }
    public Rect Thai { get; }

    /// <summary>Draws the scene and returns how many calls it made.</summary>
    public int Draw(IRenderer renderer)
    {
        renderer.Clear(Background);
        renderer.FillRect(RectangleArea, RectangleColor);
        renderer.DrawTexture(_texture, new Rect(0, 0, 2, 2), TextureArea, Color.White);
        // Clear, FillRect and DrawTexture count as one call each; DrawText adds one for each
        // glyph.
        var calls = 3;
        foreach (var (origin, layout) in _texts)
        {
            calls += DrawText(renderer, layout, origin, Color.White);
        }
        return calls;
    }

    public static int DrawText(IRenderer renderer, TextLayout layout, Vector2 origin, Color color)
    {
        foreach (var glyph in layout.Glyphs)
        {
            // Glyph positions are relative to the layout's top-left corner, and the Y passed on is
            // the baseline, not the glyph's top.
            renderer.DrawGlyph(glyph.Face, glyph.Codepoint, TextSize, origin + new Vector2(glyph.X, glyph.Baseline), color);
        }
        return layout.Glyphs.Length;
    }

    public static TextLayout Layout(string text)
    {
        var layout = new TextLayout();
        layout.Update(text, new TextStyle(TestFonts.Chain, TextSize), 2000, 200);
        return layout;
    }

    private Rect AddText(string text, Vector2 origin)
    {
        var layout = Layout(text);
        _texts.Add((origin, layout));
        // The area comes from the layout's measured size, not from the pixels inked, so tests can
        // look for ink within it.
        return new Rect(origin.X, origin.Y, layout.Width, layout.Height);
    }
}
