/*
 * Checks how a canvas picks its scale factor, from a reference resolution or from the value set by
 * hand, on the 800x600 screen of InterfaceScene.
 */
namespace Tidepool.Engine.Tests.UI;

public class CanvasScaleTests
{
    /// <summary>The screen is 800x600.</summary>
    [Theory]
    [InlineData(400, 300, 0f, 2f)]
    [InlineData(400, 300, 1f, 2f)]
    [InlineData(1600, 600, 0f, 0.5f)]
    [InlineData(1600, 600, 1f, 1f)]
    [InlineData(1600, 600, 0.5f, 0.70710677f)]
    [InlineData(400, 600, 0.5f, 1.4142135f)]
    [InlineData(800, 1200, 0.25f, 0.8408964f)]
    [InlineData(400, 300, 3f, 2f)]
    public void Reference_resolution_blends_width_and_height_ratios_in_log_space(float width, float height, float match, float expected)
    {
        using var scene = new InterfaceScene();
        scene.Canvas.ReferenceWidth = width;
        scene.Canvas.ReferenceHeight = height;
        scene.Canvas.MatchWidthOrHeight = match;

        // A 1600x600 reference gives ratios 0.5 and 1; at match 0.5 the result is 2^((-1 + 0) /
        // 2), about 0.707, where a plain average would give 0.75. In the last row both ratios are
        // 2, so the weight makes no difference.
        Assert.Equal(expected, scene.Canvas.ScaleFactor, 5);
        Assert.Equal(800 / expected, scene.Canvas.Rect.Width, 3);
        Assert.Equal(600 / expected, scene.Canvas.Rect.Height, 3);
    }

    [Fact]
    public void Without_a_full_reference_the_set_scale_factor_holds()
    {
        using var scene = new InterfaceScene(scaleFactor: 1.5f);
        scene.Canvas.ReferenceWidth = 400;
        Assert.Equal(1.5f, scene.Canvas.ScaleFactor);

        scene.Canvas.ReferenceHeight = 300;
        Assert.Equal(2f, scene.Canvas.ScaleFactor);

        // Zero counts as no reference, and the 1.5 set at the start comes back because the
        // reference never overwrote it.
        scene.Canvas.ReferenceWidth = 0;
        Assert.Equal(1.5f, scene.Canvas.ScaleFactor);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Canvas.ScaleFactor = 0);
    }
}
