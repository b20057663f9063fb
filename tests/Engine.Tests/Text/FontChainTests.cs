/*
 * Checks which face a FontChain picks, both directly through FaceFor and through the glyphs of a
 * finished TextLayout. Order decides for ordinary characters, while the ellipsis also depends on
 * whether the text around it is CJK.
 */
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Tests.Text;

public class FontChainTests
{
    [Theory]
    [InlineData(0x4E2D, "WenQuanYiMicroHei", true)] // 中
    [InlineData(0x6F22, "WenQuanYiMicroHei", true)] // 漢
    [InlineData('A', "WenQuanYiMicroHei", true)]
    [InlineData(0x0E01, "Loma", true)] // ก
    [InlineData(0x0E48, "Loma", true)] // Thai tone mark mai ek
    [InlineData(0x1F600, "WenQuanYiMicroHei", false)] // an emoji neither face has: the first face
    public void Each_character_comes_from_the_first_face_that_has_it(int codepoint, string faceName, bool hasGlyph)
    {
        var face = TestFonts.Chain.FaceFor(codepoint, cjkText: false);

        Assert.Equal(faceName, face.Name);
        Assert.Equal(hasGlyph, face.HasGlyph(codepoint));
    }

    [Theory]
    [InlineData("Loading… 50%", "Loma")]
    [InlineData("กำลังโหลด… 50%", "Loma")]
    [InlineData("加载中… 50%", "WenQuanYiMicroHei")]
    [InlineData("ロード…", "WenQuanYiMicroHei")]
    public void A_text_without_CJK_takes_its_ellipsis_from_a_latin_face(string text, string faceName)
    {
        var layout = new TextLayout();
        layout.Update(text, new TextStyle(TestFonts.Chain, 32), 1000, 100);

        // Single also requires that exactly one ellipsis glyph was laid out.
        Assert.Equal(faceName, layout.Glyphs.ToArray().Single(g => g.Codepoint == 0x2026).Face.Name);
    }

    /// <summary>
    /// In a chain of one there is no other face to prefer, so WenQuanYi supplies the ellipsis even
    /// though the text isn't CJK.
    /// </summary>
    [Fact]
    public void Without_a_latin_face_the_ellipsis_stays_with_the_first_face_that_has_it() =>
        Assert.Same(TestFonts.WenQuanYi, new FontChain(TestFonts.WenQuanYi).FaceFor(0x2026, cjkText: false));
}
