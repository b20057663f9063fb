/*
 * Checks the tween components for rectangle size and alpha, and TweenRestart, which replays the
 * tweens below it. The scenes use the default step of 0.25 s, so the expected values are plain
 * quarters of a tween. A tween started by Begin removes itself when done, whereas those under a
 * TweenRestart must survive to be played again.
 */
using System.Numerics;
using Tidepool.Engine.Tween;
using Tidepool.Engine.UI;
using ui_tweens;

namespace Tidepool.Orvik.Tests.UIComponents;

public class UiTweenTests
{
    private const string PanelDocument = """
        { "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
          { "name": "Panel", "rect": { "sizeDelta": [100, 100] }, "components": [ { "type": "TweenRestart" } ], "children": [
            { "name": "Badge", "rect": {}, "components": [ { "type": "Image" }, { "type": "TweenAlpha", "fields": { "From": 1, "To": 0, "Duration": 0.5 } } ] } ] } ] } ] }
        """;

    [Fact]
    public void A_size_tween_runs_from_the_current_size_to_the_new_one_and_removes_itself()
    {
        using var scene = new UiScene(PanelDocument);
        var panel = scene.Find("Canvas/Panel");

        var tween = TweenUIRectSize.Begin(panel, 1f, new Vector2(300, 200));
        scene.Player.RunFrame();
        // One step is a quarter of the 1 s duration: 100 + 0.25 * 200 is 150 and 100 + 0.25 * 100
        // is 125.
        Assert.Equal(new Vector2(150, 125), panel.RectTransform!.Size);
        Assert.Equal(new Vector3(150, 125, 0), tween.position);

        scene.Player.RunFrames(3);
        Assert.Equal(new Vector2(300, 200), panel.RectTransform.Size);
        Assert.True(tween.IsDestroyed);
    }

    [Fact]
    public void A_size_tween_without_duration_takes_the_size_at_once_and_switches_off()
    {
        using var scene = new UiScene(PanelDocument);
        var panel = scene.Find("Canvas/Panel");

        var tween = TweenUIRectSize.Begin(panel, 0f, new Vector2(60, 30));

        // Read before a frame runs, so Begin itself must have set the size.
        Assert.Equal(new Vector2(60, 30), panel.RectTransform!.Size);
        Assert.False(tween.Enabled);
        Assert.Equal(new Vector2(100, 100), tween.from);
        // Two steps are also what the badge's own 0.5 s tween needs to finish, so it cannot keep
        // the count of active tweens above zero.
        scene.Player.RunFrames(2);
        Assert.Equal(new Vector2(60, 30), panel.RectTransform.Size);
        Assert.Equal(0, scene.Player.Tweens.ActiveCount);
    }

    [Fact]
    public void Restart_keeps_the_tweens_below_it_and_replays_them_whenever_it_is_enabled()
    {
        using var scene = new UiScene(PanelDocument);
        var badge = scene.Find("Canvas/Panel/Badge");
        var image = badge.GetComponent<Image>()!;
        Assert.Same(badge.GetComponent<TweenAlpha>(), Assert.Single(scene.Get<TweenRestart>("Canvas/Panel").tweens));

        // Three steps go beyond the 0.5 s duration, so the tween has ended but its component is
        // still there.
        scene.Player.RunFrames(3);
        Assert.Equal(0f, image.Color.A);
        Assert.False(badge.GetComponent<TweenAlpha>()!.IsDestroyed);

        scene.Find("Canvas/Panel").SetActive(false);
        scene.Find("Canvas/Panel").SetActive(true);
        // Enabling puts the start value back at once, without a frame; the next step of 0.25 s is
        // half the duration and gives 0.5.
        Assert.Equal(1f, image.Color.A);
        scene.Player.RunFrame();
        Assert.Equal(0.5f, image.Color.A);
    }
}
