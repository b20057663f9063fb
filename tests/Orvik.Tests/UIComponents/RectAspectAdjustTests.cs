/*
 * Checks that the RectAspectAdjust components size a rectangle to its parent area while keeping an
 * aspect ratio, taken either from a given size or from the texture of a RawImage. Each test builds
 * a canvas with an area of 400 by 400 around the content, changes the area or the texture, runs a
 * frame and reads the new size.
 */
using System.Numerics;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace Tidepool.Orvik.Tests.UIComponents;

public class RectAspectAdjustTests
{
    /// <summary>
    /// The fields text is pasted in as raw JSON, so callers pass complete "name": value pairs;
    /// doubled braces mark the inserted parts and single ones belong to the JSON.
    /// </summary>
    private static string Document(string component, string fields) => $$"""
        { "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Area", "rect": { "sizeDelta": [400, 400] }, "children": [
            { "name": "Content", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [10, 10] },
              "components": [ { "type": "RawImage" }, { "type": "{{component}}", "fields": { {{fields}} } } ] } ] } ] } ] }
        """;

    /// <summary>
    /// The content is 2:1. Expand covers the area, so a height of 400 needs a width of 800, and
    /// narrowing the area to 100 changes nothing. Skrink stays inside, giving 400 by 200 and then
    /// 100 by 50.
    /// </summary>
    [Theory]
    [InlineData("Expand", 800, 400, 800, 400)]
    [InlineData("Skrink", 400, 200, 100, 50)]
    public void Content_keeps_its_aspect_filling_or_fitting_the_area_and_follows_its_size(string mode, float width, float height, float narrowWidth, float narrowHeight)
    {
        using var scene = new UiScene(Document("RectAspectAdjust_Size", $"\"matchMode\": \"{mode}\", \"m_contentSize\": [100, 50]"));
        var content = scene.Find("Canvas/Area/Content").RectTransform!;
        Assert.Empty(scene.Problems);
        // No frame has run since the object was made, so the first adjustment must happen during
        // its creation.
        Assert.Equal(new Vector2(width, height), content.Size);

        scene.Find("Canvas/Area").RectTransform!.SizeDelta = new Vector2(100, 400);
        scene.Player.RunFrame();

        Assert.Equal(new Vector2(narrowWidth, narrowHeight), content.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), content.AnchorMin);
    }

    [Fact]
    public void A_raw_image_takes_its_textures_aspect_and_adjusts_again_when_the_texture_changes()
    {
        using var scene = new UiScene(Document("RectAspectAdjust_RawImage", "\"matchMode\": \"Skrink\""));
        var content = scene.Find("Canvas/Area/Content");
        var raw = content.GetComponent<RawImage>()!;
        // Without a texture there is no aspect to follow, and the size from the document stays.
        Assert.Equal(new Vector2(10, 10), content.RectTransform!.Size);

        raw.Texture = new Texture("wide", 100, 50, new byte[100 * 50 * 4]);
        scene.Player.RunFrame();
        Assert.Equal(new Vector2(400, 200), content.RectTransform.Size);

        raw.Texture = new Texture("tall", 50, 100, new byte[50 * 100 * 4]);
        scene.Player.RunFrame();
        Assert.Equal(new Vector2(200, 400), content.RectTransform.Size);
    }

    [Fact]
    public void A_static_content_size_wins_over_the_textures()
    {
        using var scene = new UiScene(Document("RectAspectAdjust_RawImage", "\"m_useStaticContentSize\": true, \"m_contentSize\": [30, 10]"));
        var content = scene.Find("Canvas/Area/Content");

        content.GetComponent<RawImage>()!.Texture = new Texture("tall", 50, 100, new byte[50 * 100 * 4]);
        scene.Player.RunFrame();

        // 30 by 10 is 3:1, so covering a height of 400 takes a width of 1200. Following the 1:2
        // texture would have given 400 by 800.
        Assert.Equal(new Vector2(1200, 400), content.RectTransform!.Size);
    }
}
