/*
 * Checks textures whose pixels are decoded when first read. The size has to be known straight
 * away, and the pixels must match those of an eager decode and be kept as one shared array. Errors
 * differ in timing: a damaged PNG fails at the first read, other data at creation.
 */
using Tidepool.Engine.Render;

namespace Tidepool.Engine.Tests.Render;

public sealed class TextureOnFirstUseTests
{
    // colour type (6 RGBA, 0 grey, 3 palette for the general decoder), bits per channel
    [Theory]
    [InlineData(6, 8)]
    [InlineData(0, 8)]
    [InlineData(3, 8)]
    [InlineData(6, 16)]
    public void A_picture_has_its_size_at_once_and_the_pixels_a_decoded_one_has(byte colourType, int bitDepth)
    {
        var png = PngFastPathTests.Encode(13, 7, colourType, 5, 2, bitDepth);

        var texture = Texture.DecodeOnFirstUse("later", png);

        Assert.Equal((13, 7), (texture.Width, texture.Height));
        Assert.Equal(Texture.Decode("now", png).Pixels, texture.Pixels);
        // Assert.Same compares references, so decoding again on the second read would fail even
        // with equal pixels.
        Assert.Same(texture.Pixels, texture.Pixels);
    }

    [Fact]
    public void A_damaged_picture_fails_when_its_pixels_are_first_asked_for_then_stays_transparent()
    {
        // Damage leaves the IHDR chunk intact, which is why the size can still be read.
        var texture = Texture.DecodeOnFirstUse("broken", PngFastPathTests.Damage(PngFastPathTests.Encode(16, 16, 6, 4, 1, bitDepth: 8)));

        Assert.Equal((16, 16), (texture.Width, texture.Height));
        var error = Assert.Throws<InvalidDataException>(() => texture.Pixels);
        Assert.StartsWith("Texture broken is not a picture the player can decode", error.Message);
        // The exception comes once. Later reads return 16 * 16 * 4 = 1024 zero bytes, so a draw
        // loop would not throw on each frame.
        Assert.Equal(new byte[16 * 16 * 4], texture.Pixels);
    }

    [Fact]
    public void What_is_not_a_png_decodes_or_fails_at_once()
    {
        // The throw comes from the creating call itself, with no read of Pixels.
        var error = Assert.Throws<InvalidDataException>(() => Texture.DecodeOnFirstUse("text", "not a picture"u8.ToArray()));
        Assert.StartsWith("Texture text is not a picture the player can decode", error.Message);
    }

    [Fact]
    public void Threads_that_ask_for_the_pixels_together_get_the_one_decoded_copy()
    {
        var texture = Texture.DecodeOnFirstUse("shared", PngFastPathTests.Encode(64, 64, 6, 4, 1, bitDepth: 8));

        // ToArray makes the parallel query run to its end before the copies are compared.
        var copies = Enumerable.Range(0, 8).AsParallel().Select(_ => texture.Pixels).ToArray();

        Assert.All(copies, copy => Assert.Same(copies[0], copy));
    }
}
