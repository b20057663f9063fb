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
        var face = TestFonts.Chain.FaceFor(codepoint);

        Assert.Equal(faceName, face.Name);
        Assert.Equal(hasGlyph, face.HasGlyph(codepoint));
    }
}
