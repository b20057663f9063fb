/*
 * Checks how a slider turns pointer positions and values set in code into a clamped value, change
 * reports and anchors for its fill and handle. MakeSlider builds the parts, and InterfaceScene's
 * touches run a frame per step. Reports go into a list, so tests see both the values and how often
 * they were sent.
 */
using System.Numerics;
using Tidepool.Engine.Input;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Pressing_and_dragging_set_whole_clamped_values_and_report_each_change()
    {
        using var scene = new InterfaceScene();
        var slider = MakeSlider(scene, SliderDirection.LeftToRight);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var reported = new List<float>();
        slider.ValueChanged.AddListener(reported.Add);

        // The track runs from x 100 to 300; 26 % of the way rounds to 3.
        scene.Touch(TouchPhase.Began, 152, 110);
        // Here 26.5 % also rounds to 3, so nothing is reported.
        scene.Touch(TouchPhase.Moved, 153, 110);
        scene.Touch(TouchPhase.Moved, 1000, 110);
        // Far below the track, but the drag still holds and only x counts: 75 % is 7.5, which
        // rounds to 8.
        scene.Touch(TouchPhase.Moved, 250, 400);
        scene.Touch(TouchPhase.Moved, -50, 110);
        scene.Touch(TouchPhase.Ended, -50, 110);
        // This press starts off the slider, so moving across it afterwards must not change the
        // value.
        scene.Touch(TouchPhase.Began, 500, 500);
        scene.Touch(TouchPhase.Moved, 200, 110);
        scene.Touch(TouchPhase.Ended, 200, 110);

        Assert.Equal([3f, 10f, 8f, 0f], reported);
        Assert.Equal(0f, slider.Value);
        // The fill's far edge sits at fraction 0 of the width and still spans the full height.
        Assert.Equal(new Vector2(0, 1), slider.FillRect!.AnchorMax);
    }

    /// <summary>The slider spans (100, 100) to (300, 300); each press lands a quarter of the way along x and y.</summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 0f, 0f, 0.25f, 1f, 0.25f, 0f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f, 0.25f, 0f, 1f, 1f, 0.25f, 0f)]
    [InlineData(SliderDirection.TopToBottom, 0.25f, 0f, 0f, 1f, 0.25f, 0f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 0.75f, 0f, 0.25f, 1f, 1f, 0f, 0.25f)]
    public void Direction_decides_the_value_of_a_point_and_where_fill_and_handle_go(
        SliderDirection direction, float value, float fillMinX, float fillMinY, float fillMaxX, float fillMaxY, float handleX, float handleY)
    {
        using var scene = new InterfaceScene();
        // The height equals the width, so one point lies a quarter along both axes. From right to
        // left that point means 0.75, and the fill runs from 0.25 to 1.
        var slider = MakeSlider(scene, direction, height: 200);

        scene.Tap(150, 150);

        Assert.Equal(value, slider.Value, 5);
        Assert.Equal(new Vector2(fillMinX, fillMinY), slider.FillRect!.AnchorMin);
        Assert.Equal(new Vector2(fillMaxX, fillMaxY), slider.FillRect.AnchorMax);
        var handle = slider.HandleRect!;
        var vertical = direction is SliderDirection.TopToBottom or SliderDirection.BottomToTop;
        // Both handle anchors share the same fraction along the slider's axis, while across it
        // they run from 0 to 1.
        Assert.Equal(vertical ? new Vector2(0, handleY) : new Vector2(handleX, 0), handle.AnchorMin);
        Assert.Equal(vertical ? new Vector2(1, handleY) : new Vector2(handleX, 1), handle.AnchorMax);
    }

    [Fact]
    public void Values_set_in_code_keep_to_the_range_whatever_order_fields_are_set_in()
    {
        using var scene = new InterfaceScene();
        var slider = MakeSlider(scene, SliderDirection.LeftToRight);
        var reported = new List<float>();
        slider.ValueChanged.AddListener(reported.Add);

        // The maximum is still 1, so 1 is reported, yet the 5 is remembered and shows once the
        // maximum becomes 10. Raising the maximum sends no report.
        slider.Value = 5;
        slider.MaxValue = 10;
        Assert.Equal(5f, slider.Value);
        Assert.Equal(0.5f, slider.NormalizedValue);

        slider.Value = 12;
        // Both 12 and 11 clamp to 10, so the second assignment changes nothing and only one report
        // of 10 is sent.
        slider.Value = 11;
        slider.SetValueWithoutNotify(2);

        Assert.Equal(2f, slider.Value);
        Assert.Equal([1f, 10f], reported);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_pointers()
    {
        using var scene = new InterfaceScene();
        var slider = MakeSlider(scene, SliderDirection.LeftToRight);
        slider.Interactable = false;

        // The press at 150 and the move to 280 would give 0.25 and 0.9 on a working slider.
        scene.Touch(TouchPhase.Began, 150, 110);
        scene.Touch(TouchPhase.Moved, 280, 110);
        scene.Touch(TouchPhase.Ended, 280, 110);

        Assert.Equal(0f, slider.Value);
    }

    /// <summary>A slider at (100, 100), 200 wide, with a fill and a handle child.</summary>
    private static Slider MakeSlider(InterfaceScene scene, SliderDirection direction, float height = 20)
    {
        var box = scene.ImageBox("slider", 100, 100, 200, height);
        var slider = box.AddComponent<Slider>();
        // The fill has no size of its own, so its extent comes wholly from the anchors the slider
        // sets.
        var fill = scene.ImageBox("fill", 0, 0, 0, 0, box);
        var handle = scene.ImageBox("handle", 0, 0, 20, 0, box);
        // The centred pivot puts the middle of the 20-wide handle, not its edge, on the value's
        // point.
        handle.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        slider.Direction = direction;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }
}
