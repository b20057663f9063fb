/*
 * Plays tween components loaded from a scene document and checks them at 0.25 s per frame: their
 * start on enable, the Finished event, removal after the end, pausing and restarting. xUnit
 * constructs the class anew for each test, so each gets a fresh player and badge. The last test
 * leaves the document aside and adds its tween from code.
 */
using System.Numerics;
using Tidepool.Engine.Tests.Scenes;
using Tidepool.Engine.Tween;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.Tween;

public sealed class TweenComponentTests : IDisposable
{
    /// <summary>
    /// The tweens differ so that one run covers several settings: the move waits 0.25 s, the fade
    /// has its own curve and stays after its end, the scale swings back and forth on real time, and
    /// the size does not start until Play is called.
    /// </summary>
    private const string Document = """
        { "objects": [
          { "id": 1, "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
            { "id": 2, "name": "Badge", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [40, 40] },
              "components": [
                { "type": "Image", "fields": { "Color": "#FFFFFF" } },
                { "type": "TweenPosition", "fields": { "From": [0, 0, 0], "To": [100, 50, 0], "Duration": 1, "Delay": 0.25 } },
                { "type": "TweenAlpha", "fields": { "From": 1, "To": 0, "Duration": 0.5, "Ease": "Custom", "AutoDispose": false,
                    "Curve": { "Keys": [ { "Time": 0, "Value": 0 }, { "Time": 0.5, "Value": 1 }, { "Time": 1, "Value": 1 } ] } } },
                { "type": "TweenScale", "fields": { "From": [1, 1, 1], "To": [2, 2, 2], "Duration": 0.5, "Style": "PingPong", "IgnoreTimeScale": true } },
                { "type": "TweenRectSize", "fields": { "From": [40, 40], "To": [80, 20], "Duration": 0.5, "PlayOnEnable": false } }
              ] } ] } ] }
        """;

    private readonly Player _player = TestPlayers.Stepped(0.25);
    private readonly List<string> _warnings;

    public TweenComponentTests()
    {
        _player.RunFrame();
        // Recording starts before the scene loads, so warnings raised while the document is read
        // are caught too.
        _warnings = SceneRun.Record(_player, LogKind.Warning);
        SceneRun.Load(_player, Document);
    }

    public void Dispose() => _player.Dispose();

    private SceneObject Badge => _player.Find("Canvas/Badge")!;

    [Fact]
    public void Tweens_from_a_scene_document_play_on_enable_with_their_delay_ease_curve_and_style()
    {
        Assert.Empty(_warnings);
        var rect = Badge.RectTransform!;
        var image = Badge.GetComponent<Image>()!;

        _player.RunFrames(2);

        // The move waited 0.25 s; the fade follows its curve up to full strength at half its time.
        Assert.Equal(new Vector2(25, 12.5f), rect.AnchoredPosition);
        Assert.Equal(0f, image.Color.A, 0.0001f);
        // Two frames are 0.5 s, one full pass of the ping-pong, so the scale is at its far end.
        // The size below has not moved because PlayOnEnable is false.
        Assert.Equal(new Vector3(2), Badge.Transform.LocalScale);
        Assert.Equal(new Vector2(40, 40), rect.Size);

        _player.Time.TimeScale = 0;
        _player.RunFrames(2);

        // Scaled time stands still; the scale, on real time, has swung back to its start.
        Assert.Equal(new Vector2(25, 12.5f), rect.AnchoredPosition);
        Assert.Equal(Vector3.One, Badge.Transform.LocalScale);
    }

    [Fact]
    public void A_finished_tween_raises_its_event_and_removes_itself_unless_told_to_stay()
    {
        // Fetched before any frame runs, as the move removes itself from the badge when it ends
        // and could not be looked up afterwards.
        var move = Badge.GetComponent<TweenPosition>()!;
        var alpha = Badge.GetComponent<TweenAlpha>()!;
        var finished = new List<string>();
        move.Finished += t => finished.Add(t.GetType().Name);
        alpha.Finished += t => finished.Add(t.GetType().Name);

        // The fade ends after 0.5 s, in frame 2, and the move after its delay and 1 s, in frame 5.
        // That fixes the order of the events.
        _player.RunFrames(6);

        Assert.Equal(["TweenAlpha", "TweenPosition"], finished);
        Assert.Equal(new Vector2(100, 50), Badge.RectTransform!.AnchoredPosition);
        Assert.True(move.IsDestroyed);
        Assert.False(alpha.IsDestroyed);
        Assert.False(alpha.IsPlaying);
        // The ping-pong has no end, so it is still playing after 1.5 s.
        Assert.True(Badge.GetComponent<TweenScale>()!.IsPlaying);
    }

    [Fact]
    public void A_tween_pauses_while_disabled_and_restart_begins_again_from_its_start()
    {
        var size = Badge.GetComponent<TweenRectSize>()!;
        // Keeps the component after it reaches its end, so that Restart below still has something
        // to act on.
        size.AutoDispose = false;
        Assert.False(size.IsPlaying);
        size.Play();
        _player.RunFrame();
        Assert.Equal(new Vector2(60, 30), size.Value);

        size.Enabled = false;
        // These 0.75 s are more than the 0.25 s the tween has left, so it would have finished had
        // it not paused. One frame after it is enabled again it does.
        _player.RunFrames(3);
        Assert.Equal(new Vector2(60, 30), size.Value);
        size.Enabled = true;
        _player.RunFrame();
        Assert.Equal(new Vector2(80, 20), size.Value);

        size.Restart();
        // Restart puts the start value in place at once, with no frame in between.
        Assert.Equal(new Vector2(40, 40), size.Value);
        Assert.True(size.IsPlaying);
    }

    [Fact]
    public void Begin_adds_the_tween_when_missing_and_plays_it_over_the_given_time()
    {
        var plain = _player.CreateObject("plain");

        var tween = TweenComponent.Begin<TweenScale>(plain, 0.5f);
        // Set after Begin but before the first frame, and still the value the tween ends on.
        tween.To = new Vector3(3);
        Assert.Same(tween, plain.GetComponent<TweenScale>());
        _player.RunFrames(2);

        Assert.Equal(new Vector3(3), plain.Transform.LocalScale);
        Assert.True(tween.IsDestroyed);
    }
}
