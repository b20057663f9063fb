/*
 * Runs a text label in a small interface scene and checks the glyphs that reach a recording
 * backend: their font face, origin and pixel size. The Label helper places the component in a
 * fixed box, RunFrame lays it out and draws it, and the recorded glyphs are then read. Changes to
 * the label or canvas show up in the backend only after another frame. The preferred size is
 * different: it is read straight from the label with no frame run.
 */
using System.Numerics;
using Tidepool.Engine.Tests.Text;
using Tidepool.Engine.Text;
using Tidepool.Engine.UI;
using TextGraphic = Tidepool.Engine.UI.Text;

namespace Tidepool.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Thai_comes_from_the_fallback_font_when_the_primary_is_the_chinese_one()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(backend: backend);
        // No fallback font exists yet, so the first frame must draw even the Thai letters with the
        // label's own font.
        Label(scene, "Hi สวัสดี 你好");
        scene.Player.RunFrame();
        Assert.All(backend.Glyphs, g => Assert.Same(TestFonts.WenQuanYi, g.Face));

        var fallbacks = scene.Player.CreateObject("fonts").AddComponent<FontFallbacks>();
        fallbacks.Fonts = [TestFonts.Loma];
        scene.Player.RunFrame();

        // The text has twelve code points but ten glyphs are expected, because the two spaces draw
        // nothing. The exact match also shows that the list holds the latest frame alone.
        var faces = backend.Glyphs.Select(g => (char.ConvertFromUtf32(g.Codepoint), g.Face.Name));
        Assert.Equal(
            [("H", "WenQuanYiMicroHei"), ("i", "WenQuanYiMicroHei"), ("ส", "Loma"), ("ว", "Loma"), ("ั", "Loma"), ("ส", "Loma"),
             ("ด", "Loma"), ("ี", "Loma"), ("你", "WenQuanYiMicroHei"), ("好", "WenQuanYiMicroHei")],
            faces);
        Assert.Equal([TestFonts.Loma], scene.Player.Interface.FallbackFonts);
    }

    [Fact]
    public void Glyphs_are_set_in_device_pixels_at_the_font_size_times_the_scale_factor()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(scaleFactor: 2, backend: backend);
        var label = Label(scene, "AB");
        label.FontSize = 20;

        scene.Player.RunFrame();

        var first = backend.Glyphs[0];
        var second = backend.Glyphs[1];
        Assert.Equal(40f, first.PixelSize);
        // The box starts at 10 units, which is 20 pixels at scale 2. The baseline lies one ascent
        // below the same offset and is rounded to a whole pixel.
        Assert.Equal(20f, first.Origin.X);
        Assert.Equal(20f + TestFonts.WenQuanYi.Advance('A', 40), second.Origin.X, 3);
        Assert.Equal(MathF.Round(20 + TestFonts.WenQuanYi.Ascent(40)), first.Origin.Y);
    }

    [Fact]
    public void The_layout_follows_changes_of_text_size_box_and_scale()
    {
        var backend = new RecordingBackend();
        using var scene = new InterfaceScene(backend: backend);
        var label = Label(scene, "ab");
        // Right alignment pins the end of the text to the box, so a longer text must leave the
        // right edge where it was.
        label.Alignment = TextAlignment.UpperRight;
        scene.Player.RunFrame();
        Assert.Equal(2, backend.Glyphs.Count);
        var rightEdge = RightEdge(backend);

        label.Value = "abc";
        scene.Player.RunFrame();
        Assert.Equal(3, backend.Glyphs.Count);
        Assert.Equal(rightEdge, RightEdge(backend), 3);

        // At scale 1 the 50 extra units are 50 pixels, and the edge moves by all of them.
        label.RectTransform!.SizeDelta += new Vector2(50, 0);
        scene.Player.RunFrame();
        Assert.Equal(rightEdge + 50, RightEdge(backend), 3);

        label.FontSize = 28;
        scene.Player.RunFrame();
        Assert.Equal(28f, backend.Glyphs[0].PixelSize);

        scene.Canvas.ScaleFactor = 3;
        scene.Player.RunFrame();
        // 28 units times the new scale of 3 gives 84 pixels.
        Assert.Equal(84f, backend.Glyphs[0].PixelSize);
    }

    [Fact]
    public void Preferred_size_is_in_interface_units_and_wrapping_adds_lines()
    {
        using var scene = new InterfaceScene(scaleFactor: 2);
        var label = Label(scene, "one two three four five six");
        // The label keeps its default size of 14, and the height is compared at 14 rather than 28,
        // since preferred sizes leave the scale factor out.
        var lineHeight = TestFonts.WenQuanYi.PixelHeight(14);
        var oneLineWidth = label.PreferredWidth;

        Assert.Equal(lineHeight, label.PreferredHeight, 2);
        Assert.True(oneLineWidth > 100, $"one line is {oneLineWidth} wide");

        label.Wrap = true;
        label.RectTransform!.SizeDelta = new Vector2(oneLineWidth / 2, 40);

        // Wrapping leaves the preferred width at that of the unbroken line; only the height
        // answers to the narrower box.
        Assert.Equal(oneLineWidth, label.PreferredWidth, 2);
        Assert.True(label.PreferredHeight > 2 * lineHeight, $"wrapped height is {label.PreferredHeight}");
    }

    /// <summary>
    /// Adds the last glyph's advance to its origin, which gives the right edge only while the text
    /// is a single line.
    /// </summary>
    private static float RightEdge(RecordingBackend backend)
    {
        var last = backend.Glyphs[^1];
        return last.Origin.X + last.Face.Advance(last.Codepoint, last.PixelSize);
    }

    private static TextGraphic Label(InterfaceScene scene, string value)
    {
        var label = scene.Box("label", 10, 10, 300, 40).AddComponent<TextGraphic>();
        label.Font = TestFonts.WenQuanYi;
        label.Value = value;
        return label;
    }
}
