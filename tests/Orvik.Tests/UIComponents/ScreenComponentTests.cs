/*
 * Covers two components that update what is on screen as frames pass: ShowFPS, which writes the
 * measured frame rate into a Text, and LimitArea, which fills an Image according to the position
 * of a handle. Each test builds its scene from a document, runs a fixed number of equal time steps
 * and compares the result with numbers worked out by hand.
 */
using System.Numerics;
using Tidepool.Engine.UI;
using Utils_AOT;

namespace Tidepool.Orvik.Tests.UIComponents;

public class ScreenComponentTests
{
    private const string FpsDocument = """{ "objects": [ { "name": "Fps", "rect": {}, "components": [ { "type": "Text" }, { "type": "ShowFPS" } ] } ] }""";

    [Fact]
    public void The_frame_rate_shows_with_two_decimals_measured_over_its_interval()
    {
        // A step of 0.125 s is exact in binary, so the interval ends on a predictable frame and
        // the rates have no rounding error.
        using var scene = new UiScene(FpsDocument, step: 0.125);
        var label = scene.Get<Text>("Fps");

        // Intervals end at the first frame past 0.5 s: 6 frames in the first (its start frame counts), then 5 in 0.625 s.
        scene.Player.RunFrames(6);
        // 6 frames over 0.625 s give 9.60; the next interval has 5 frames over the same time and
        // gives 8.00.
        Assert.Equal("FPS:9.60", label.Value);
        scene.Player.RunFrames(5);
        Assert.Equal("FPS:8.00", label.Value);
        Assert.Equal(8f, scene.Get<ShowFPS>("Fps").CurrentFps);
    }

    [Fact]
    public void On_a_device_the_read_out_switches_itself_and_its_label_off()
    {
        using var scene = new UiScene(FpsDocument, step: 0.1, profile: "android");

        // Eight steps make 0.8 s, longer than the 0.5 s interval, so a read-out still running
        // would have written a rate by now.
        scene.Player.RunFrames(8);

        Assert.False(scene.Get<ShowFPS>("Fps").Enabled);
        Assert.False(scene.Get<Text>("Fps").Enabled);
        Assert.Equal("", scene.Get<Text>("Fps").Value);
    }

    [Fact]
    public void The_bar_fills_from_the_areas_left_edge_up_to_the_handle()
    {
        // The ids let LimitArea refer to the other two objects. The area is 400 wide around x =
        // 300, so it reaches from 100 to 500.
        const string document = """
            { "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
              { "id": 1, "name": "Area", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [300, 100], "sizeDelta": [400, 20] } },
              { "id": 2, "name": "Handle", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [200, 100], "sizeDelta": [10, 10] } },
              { "name": "Bar", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [0, 100], "sizeDelta": [400, 20] },
                "components": [ { "type": "Image" }, { "type": "LimitArea", "fields": { "m_area": { "ref": 1 }, "m_handle": { "ref": 2 } } } ] } ] } ] }
            """;
        using var scene = new UiScene(document);
        var bar = scene.Find("Canvas/Bar");
        var image = bar.GetComponent<Image>()!;

        scene.Player.RunFrame();

        Assert.Empty(scene.Problems);
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, FillOrigin.Start), (image.Type, image.FillMethod, image.FillOrigin));
        // The handle at 200 is 100 past the left edge, and 100 / 400 is 0.25.
        Assert.Equal(0.25f, image.FillAmount, 0.0001f);
        Assert.Equal(new Vector2(300, 100), bar.RectTransform!.AnchoredPosition);

        scene.Find("Canvas/Handle").RectTransform!.AnchoredPosition = new Vector2(500, 100);
        scene.Player.RunFrame();

        // The handle now sits on the right edge: (500 - 100) / 400 is 1.
        Assert.Equal(1f, image.FillAmount, 0.0001f);
        Assert.Equal(new Vector2(0, 100), bar.RectTransform.AnchoredPosition);
    }
}
