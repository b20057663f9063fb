using System.Globalization;
using System.Text;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Tests.Text;

public class TextLayoutTests
{
    // Every character of the monospace face is 5 px wide at 10 px per em; lines are 10 px apart,
    // with the baseline 8 px below the line's top and 2 px above its bottom.
    private const float Size = 10;
    private const float Ascent = 8;
    private const float LineHeight = 10;

    private static readonly FontChain Monospace = new(FontFace.Load("monospace",
        SyntheticFont.Build(0xFFFF, [500], (3, 10, SyntheticFont.Format12((0x20, 0xFFFF, 1))))));

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0, 8)]
    [InlineData(TextAlignment.UpperCenter, 40, 45, 8)]
    [InlineData(TextAlignment.UpperRight, 80, 90, 8)]
    [InlineData(TextAlignment.MiddleLeft, 0, 0, 23)]
    [InlineData(TextAlignment.MiddleCenter, 40, 45, 23)]
    [InlineData(TextAlignment.MiddleRight, 80, 90, 23)]
    [InlineData(TextAlignment.LowerLeft, 0, 0, 38)]
    [InlineData(TextAlignment.LowerCenter, 40, 45, 38)]
    [InlineData(TextAlignment.LowerRight, 80, 90, 38)]
    public void Alignment_places_each_line_across_and_the_block_down_the_box(
        TextAlignment alignment, float firstLineX, float secondLineX, float firstBaseline)
    {
        // Two lines, 20 and 10 px wide, 20 px tall together, in a 100 x 50 box.
        var layout = new TextLayout();
        layout.Update("ABCD\nAB", new TextStyle(Monospace, Size, alignment), 100, 50);

        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal((2, 20f, 20f), (layout.LineCount, layout.Width, layout.Height));
        Assert.Equal([firstLineX, firstLineX + 5, firstLineX + 10, firstLineX + 15, secondLineX, secondLineX + 5],
            glyphs.Select(g => g.X));
        Assert.Equal([.. Enumerable.Repeat(firstBaseline, 4), firstBaseline + LineHeight, firstBaseline + LineHeight],
            glyphs.Select(g => g.Baseline));
    }

    [Theory]
    [InlineData("the quick brown fox jumps", 50, "the quick|brown fox|jumps")]
    [InlineData("a extraordinary b", 50, "a|extraordinary|b")] // a word wider than the box stays whole
    [InlineData("ab   cd", 10, "ab|cd")] // spaces at a break are dropped
    [InlineData("中文漢字中文", 12, "中文|漢字|中文")]
    [InlineData("Hi中文", 12, "Hi|中文")]
    [InlineData("กี่กี่", 10, "กี่|กี่")] // marks stay with their base even past the edge
    [InlineData("เกเก", 15, "เก|เก")] // a leading vowel stays with the consonant after it
    [InlineData("กำกำ", 7, "กำ|กำ")] // a following vowel stays with the consonant before it
    [InlineData("か\u3099か\u3099", 7, "か\u3099|か\u3099")] // a combining mark stays with its CJK base
    public void Wrapping_breaks_at_spaces_around_CJK_and_between_Thai_syllable_parts(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.Update(text, new TextStyle(Monospace, Size, Wrap: true), width, 100);

        Assert.Equal(expected, Lines(layout));
    }

    [Theory]
    [InlineData("ab\n\ncd", false, "ab||cd")]
    [InlineData("ab\r\ncd\n", false, "ab|cd|")]
    [InlineData("ab cd\nef", true, "ab|cd|ef")]
    [InlineData("the quick brown fox", false, "the quick brown fox")]
    [InlineData("", false, "")]
    public void Newlines_always_break_and_nothing_else_does_without_wrapping(string text, bool wrap, string expected)
    {
        var layout = new TextLayout();
        layout.Update(text, new TextStyle(Monospace, Size, Wrap: wrap), 12, 100);

        Assert.Equal(expected, Lines(layout));
    }

    [Fact]
    public void Thai_marks_take_the_advance_the_font_gives_them()
    {
        // Loma gives its vowel and tone marks no advance, so they sit over their base.
        var layout = new TextLayout();
        layout.Update("กี่ก", new TextStyle(TestFonts.Chain, 32), 500, 100);
        float baseAdvance = TestFonts.Loma.Advance('ก', 32);

        Assert.Equal(0f, TestFonts.Loma.Advance(0x0E48, 32));
        Assert.Equal([0, baseAdvance, baseAdvance, baseAdvance], layout.Glyphs.ToArray().Select(g => g.X));
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Same(TestFonts.Loma, g.Face));

        // A font that does give a mark width is followed all the same: ก 600 units, the tone mark 300.
        var wideMarks = new FontChain(FontFace.Load("wide marks", SyntheticFont.Build(3, [0, 600, 300],
            (3, 1, SyntheticFont.Format4((0x0E01, 0x0E01, 1), (0x0E48, 0x0E48, 2))))));
        layout.Update("ก่ก", new TextStyle(wideMarks, Size), 500, 100);

        Assert.Equal([0f, 6f, 9f], layout.Glyphs.ToArray().Select(g => g.X));
    }

    [Fact]
    public void Wrapped_Thai_keeps_every_character_and_never_starts_a_line_with_a_mark()
    {
        const string text = "ภาษาไทยไม่มีช่องว่างระหว่างคำที่นี่เลยนะครับ";
        const float width = 90;
        var layout = new TextLayout();
        layout.Update(text, new TextStyle(TestFonts.Chain, 24, Wrap: true), width, 500);

        var lines = layout.Glyphs.ToArray().GroupBy(g => g.Baseline).ToArray();
        Assert.True(lines.Length >= 4, $"{lines.Length} lines");
        Assert.Equal(text, string.Concat(lines.Select(line => Text(line))));
        foreach (var line in lines)
        {
            var first = line.First();
            var last = line.Last();
            Assert.False(IsMark(first.Codepoint), $"line starts with a mark: {Text(line)}");
            Assert.InRange(last.X + last.Face.Advance(last.Codepoint, 24), 0, width);
        }
    }

    [Fact]
    public void Unchanged_inputs_are_kept_and_new_ones_reuse_the_buffers()
    {
        var layout = new TextLayout();
        var style = new TextStyle(TestFonts.Chain, 24, TextAlignment.MiddleCenter, Wrap: true);
        const string first = "score 100 中文 ภาษาไทย";
        const string second = "score 200 漢字 ภาษาไทย";

        Assert.True(layout.Update(first, style, 120, 80));
        Assert.False(layout.Update(new string(first.AsSpan()), style, 120, 80));
        Assert.True(layout.Update(first, style with { Alignment = TextAlignment.LowerRight }, 120, 80));
        Assert.True(layout.Update(first, style, 121, 80));

        layout.Update(second, style, 120, 80);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++)
        {
            layout.Update(frame % 2 == 0 ? first : second, style, 120, 80);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The lines of a monospace layout set in the upper left, joined with '|'.</summary>
    private static string Lines(TextLayout layout)
    {
        var lines = new StringBuilder[layout.LineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = new StringBuilder();
        }
        foreach (var glyph in layout.Glyphs)
        {
            lines[(int)((glyph.Baseline - Ascent) / LineHeight)].Append(char.ConvertFromUtf32(glyph.Codepoint));
        }
        return string.Join('|', lines.Select(line => line.ToString()));
    }

    private static string Text(IEnumerable<PlacedGlyph> glyphs) =>
        string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));

    private static bool IsMark(int codepoint) =>
        Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
}
