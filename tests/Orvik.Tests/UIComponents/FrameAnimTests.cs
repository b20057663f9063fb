/*
 * Plays a FrameAnim on time steps of 0.01 s and checks which sprite its Image shows, so a count of
 * frames run reads as hundredths of a second. Prepare fills in the inactive object of the document
 * and then activates it, which starts the animation. The numbers fit 0.06 s for each sprite.
 */
using Tidepool.Engine;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;
using Utils_AOT;

namespace Tidepool.Orvik.Tests.UIComponents;

public sealed class FrameAnimTests : IDisposable
{
    /// <summary>
    /// Inactive at first, so that the animation does not load before Prepare has given it sprites.
    /// </summary>
    private const string Document = """{ "objects": [ { "name": "Anim", "rect": {}, "active": false, "components": [ { "type": "Image" }, { "type": "FrameAnim" } ] } ] }""";

    private readonly UiScene _scene = new(Document, step: 0.01);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The counts stay clear of multiples of 6, where rounding could tip the result. For example, 7
    /// steps are 0.07 s, inside the second sprite's time, and 25 steps pass the 0.24 s loop and
    /// land on the first again.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    [InlineData(13, 2)]
    [InlineData(19, 3)]
    [InlineData(25, 0)]
    public void A_looping_animation_of_four_frames_shows_the_frame_its_played_time_falls_in(int hundredths, int frame)
    {
        var (anim, image) = Prepare(4, loop: true);

        _scene.Player.RunFrames(hundredths);

        Assert.Equal($"f{frame}", image.Sprite?.Name);
        Assert.True(anim.isPlaying);
        Assert.True(anim.playedTime < 0.24f);
    }

    [Fact]
    public void One_frame_does_not_loop_but_plays_once_and_stays_on_screen()
    {
        var (anim, image) = Prepare(1, loop: true);
        // Looping and playing on load are both set, yet a single sprite does not start by itself.
        Assert.False(anim.isPlaying);

        anim.PlayOnce();
        _scene.Player.RunFrames(3);
        Assert.Equal("f0", image.Sprite?.Name);
        Assert.True(anim.isPlaying);

        _scene.Player.RunFrames(5);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim.playedTime);
        Assert.Equal("f0", image.Sprite?.Name);
    }

    [Fact]
    public void A_single_pass_stops_after_its_last_frame_and_replay_starts_it_over()
    {
        var (anim, image) = Prepare(3, loop: false);
        _scene.Player.RunFrames(17);
        Assert.Equal("f2", image.Sprite?.Name);

        // Three sprites last 0.18 s: 17 steps are still inside the last one, and 19 are past the
        // end.
        _scene.Player.RunFrames(2);
        Assert.False(anim.isPlaying);
        Assert.Equal("f2", image.Sprite?.Name);

        anim.Replay();
        _scene.Player.RunFrames(1);
        Assert.Equal("f0", image.Sprite?.Name);
        anim.SetVisible(false);
        Assert.False(image.Enabled);
    }

    /// <summary>
    /// Sprites and flags have to be set before SetActive, because activation is what reads them to
    /// start playing. The texture is one pixel high with a pixel, 4 bytes, for each sprite.
    /// </summary>
    private (FrameAnim Anim, Image Image) Prepare(int frames, bool loop)
    {
        var texture = new Texture("strip", frames, 1, new byte[frames * 4]);
        var anim = _scene.Get<FrameAnim>("Anim");
        anim.SpriteFrames = [.. Enumerable.Range(0, frames).Select(i => new Sprite($"f{i}", texture, new Rect(i, 0, 1, 1)))];
        anim.IsLoop = loop;
        anim.PlayOnLoad = true;
        _scene.Root.SetActive(true);
        return (anim, _scene.Root.GetComponent<Image>()!);
    }
}
