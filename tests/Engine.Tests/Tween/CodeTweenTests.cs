/*
 * Runs tweens made in code through a player with a fixed time step, and checks their values,
 * callbacks, handles and log output frame by frame. The shared player advances 0.25 s per frame, a
 * step that binary floating point holds exactly, so many tests can compare floats without a
 * tolerance. Tests that need another step create a player of their own. The constructor runs one
 * frame before each test and then starts collecting log messages.
 */
using System.Numerics;
using Tidepool.Engine.Tween;

namespace Tidepool.Engine.Tests.Tween;

public sealed class CodeTweenTests : IDisposable
{
    private readonly Player _player;
    private readonly List<LogMessage> _logged = [];

    public CodeTweenTests()
    {
        _player = TestPlayers.Stepped(0.25);
        _player.RunFrame();
        // Subscribed after the first frame, so _logged holds just what the test itself causes.
        _player.Log.MessageLogged += _logged.Add;
    }

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Steps need not divide the duration: at 0.1 s a 0.25 s move is unfinished after 0.2 s and
    /// ends on frame 3. The 0.3f case is about rounding: 0.3f lies slightly above 0.3, so three
    /// steps summed as doubles fall just short, yet the move must still end on frame 3.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0.5f, 30)]
    [InlineData(0.1, 0.3f, 3)]
    [InlineData(0.1, 0.25f, 3)]
    [InlineData(0.02, 1f, 50)]
    public void A_move_completes_on_the_frame_its_time_runs_out_exactly_at_its_target(double step, float duration, int frames)
    {
        using var player = TestPlayers.Stepped(step);
        player.RunFrame();
        var mover = player.CreateObject("mover").Transform;
        // Zero means the completion callback has not run; the callback stores the frame it ran on.
        var completedOn = 0;
        player.Tweens.MoveTo(mover, new Vector3(3, 0, -6), duration).SetEase(Ease.InOutQuad).OnComplete(() => completedOn = player.Time.FrameCount);
        var madeOn = player.Time.FrameCount;

        // Stopping one frame early shows that the move neither completes nor arrives too soon.
        player.RunFrames(frames - 1);
        Assert.Equal(0, completedOn);
        Assert.NotEqual(new Vector3(3, 0, -6), mover.Position);

        player.RunFrame();
        Assert.Equal(madeOn + frames, completedOn);
        // Exact equality: the ease may leave no rounding error in the final position.
        Assert.Equal(new Vector3(3, 0, -6), mover.Position);
        Assert.Equal(0, player.Tweens.ActiveCount);
    }

    [Fact]
    public void A_ping_pong_turns_round_at_each_end_and_stops_after_its_passes()
    {
        var values = new List<float>();
        var completions = 0;
        _player.Tweens.Value(0f, 10f, 1f, values.Add).SetLoops(LoopMode.PingPong, 3).OnComplete(() => completions++);

        // Three passes of 1 s take 12 frames. The two further frames show that no value and no
        // second completion follows.
        _player.RunFrames(14);

        Assert.Equal([2.5f, 5, 7.5f, 10, 7.5f, 5, 2.5f, 0, 2.5f, 5, 7.5f, 10], values);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_loop_carries_the_time_beyond_its_end_into_the_next_pass()
    {
        using var player = TestPlayers.Stepped(0.3);
        player.RunFrame();
        var values = new List<float>();
        var handle = player.Tweens.Value(0f, 10f, 1f, values.Add).SetLoops(LoopMode.Loop);

        // The fourth frame reaches 1.2 s, so the second pass starts at 0.2 s and gives 2, not 0.
        // The seventh is at 2.1 s and gives 1.
        player.RunFrames(7);

        float[] expected = [3, 6, 9, 2, 5, 8, 1];
        Assert.Equal(expected.Length, values.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // A step of 0.3 has no exact binary form, hence the tolerance.
            Assert.Equal(expected[i], values[i], 0.001f);
        }
        Assert.True(handle.IsActive);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_newer_tween_in_its_slot()
    {
        // Lasts a single frame, so its slot is free again when the next tween is made.
        var old = _player.Tweens.Value(0f, 1f, 0.25f, _ => { });
        _player.RunFrame();
        Assert.False(old.IsActive);
        var newer = _player.Tweens.Value(0f, 4f, 1f, _ => { });
        // The low 16 bits of both ids match while the whole ids differ, so the upper bits are what
        // tells an old handle from the tween now in that slot.
        Assert.Equal(old.Id & 0xFFFF, newer.Id & 0xFFFF);
        Assert.NotEqual(old.Id, newer.Id);

        // Through a stale handle each of these must do nothing, or the newer tween would be
        // paused, ended or held back.
        old.Pause();
        old.Cancel();
        old.SetDelay(5);

        Assert.True(newer.IsActive);
        Assert.False(newer.IsPaused);
        var latest = 0f;
        newer.Cancel();
        newer = _player.Tweens.Value(0f, 4f, 1f, v => latest = v);
        _player.RunFrame();
        Assert.Equal(1f, latest);
        Assert.True(_player.Tweens.FromId(newer.Id).IsActive);
        Assert.False(_player.Tweens.FromId(old.Id).IsActive);
    }

    [Fact]
    public void Pausing_holds_the_value_and_resuming_goes_on_from_there()
    {
        var latest = 0f;
        // The value rises by 1 per frame: 2 after two frames, still 2 after three paused ones,
        // then 3. Paused time is not caught up, which would have given 6.
        var handle = _player.Tweens.Value(0f, 8f, 2f, v => latest = v);
        _player.RunFrames(2);
        handle.Pause();
        _player.RunFrames(3);
        Assert.Equal(2f, latest);
        // The handle is rebuilt from its id, so the id alone is enough to control a tween.
        _player.Tweens.FromId(handle.Id).Resume();
        _player.RunFrame();
        Assert.Equal(3f, latest);
    }

    [Fact]
    public void A_delay_holds_the_start_and_its_leftover_time_counts_towards_the_tween()
    {
        var journal = new List<string>();
        _player.Tweens.Value(0f, 10f, 1f, v => journal.Add($"{v}"))
            .SetDelay(0.625f)
            .OnStart(() => journal.Add("start"))
            .OnComplete(() => journal.Add("complete"));

        // The wait leaves no journal entry, and "start" comes before the first value. Later frames
        // add 2.5 each; the seventh would reach 11.25 and is held at 10.
        _player.RunFrames(7);

        // 0.625 s waited over three frames of 0.25 s; the 0.125 s beyond it already moves the tween.
        Assert.Equal(["start", "1.25", "3.75", "6.25", "8.75", "10", "complete"], journal);
    }

    [Fact]
    public void Scaled_tweens_stop_with_time_while_unscaled_ones_go_on()
    {
        float scaled = 0, unscaled = 0;
        _player.Tweens.Value(0f, 4f, 1f, v => scaled = v);
        _player.Tweens.Value(0f, 4f, 1f, v => unscaled = v).SetUnscaledTime();
        _player.Time.TimeScale = 0;

        _player.RunFrames(2);

        Assert.Equal(0f, scaled);
        Assert.Equal(2f, unscaled);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_a_callback_or_an_error()
    {
        var mover = _player.CreateObject("mover");
        var callbacks = 0;
        // The weights keep the callbacks apart in one sum: 1 for an update, 100 for a completion,
        // 1000 for a value. After one frame 1001 means one update, one value and no completion.
        _player.Tweens.ScaleTo(mover.Transform, new Vector3(2), 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks += 100);
        // A value tween has no target object of its own, so SetOwner ties its life to the mover.
        var owned = _player.Tweens.Value(0f, 1f, 1f, _ => callbacks += 1000).SetOwner(mover);
        _player.RunFrame();
        Assert.Equal(1001, callbacks);

        _player.Destroy(mover);
        // Six frames are 1.5 s, longer than either tween, so a surviving one would have added to
        // the sum.
        _player.RunFrames(6);

        Assert.Equal(1001, callbacks);
        Assert.False(owned.IsActive);
        Assert.Equal(0, _player.Tweens.ActiveCount);
        Assert.Empty(_logged);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_tween_without_duration_jumps_to_its_end_and_completes_in_the_same_frame(float duration)
    {
        var mover = _player.CreateObject("mover").Transform;
        var journal = new List<string>();
        _player.Tweens.MoveTo(mover, new Vector3(1, 2, 3), duration, Space.Self)
            .OnStart(() => journal.Add("start")).OnComplete(() => journal.Add("complete"));
        var frame = _player.Time.FrameCount;

        _player.RunFrame();

        Assert.Equal(new Vector3(1, 2, 3), mover.LocalPosition);
        // A single RunFrame has to give both callbacks, in this order.
        Assert.Equal(["start", "complete"], journal);
        Assert.Equal(frame + 1, _player.Time.FrameCount);
    }

    [Fact]
    public void A_target_that_is_not_a_finite_value_is_refused_with_one_error()
    {
        var mover = _player.CreateObject("mover").Transform;

        var refused = _player.Tweens.MoveTo(mover, new Vector3(float.NaN, 0, 0), 1f);
        var alsoRefused = _player.Tweens.Value(0f, float.PositiveInfinity, 1f, _ => { });

        Assert.False(refused.IsActive);
        // Setters can be chained on a refused handle: the call does not throw, the handle stays
        // inactive, and the count below shows it logs nothing more.
        Assert.False(alsoRefused.SetEase(Ease.OutBack).IsActive);
        Assert.Equal(2, _logged.Count);
        Assert.All(_logged, m => Assert.Equal(LogKind.Error, m.Kind));
        Assert.Contains("not a finite value", _logged[0].Message);
        Assert.Equal(0, _player.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_whose_callback_throws_is_logged_and_dropped_while_the_others_go_on()
    {
        float first = 0, last = 0;
        _player.Tweens.Value(0f, 4f, 1f, v => first = v);
        // Placed between two healthy tweens, so the last one shows that the update goes on past
        // the exception.
        var failing = _player.Tweens.Value(0f, 4f, 1f, _ => { }).OnUpdate(() => throw new InvalidOperationException("broken"));
        _player.Tweens.Value(0f, 4f, 1f, v => last = v);

        _player.RunFrames(2);

        Assert.Equal((2f, 2f), (first, last));
        Assert.False(failing.IsActive);
        // One message after two frames: a tween that was not dropped would have thrown and logged
        // again in the second.
        var logged = Assert.Single(_logged);
        Assert.Equal(LogKind.Exception, logged.Kind);
        Assert.Contains("broken", logged.Message);
        Assert.Equal(2, _player.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_that_chains_a_tween_into_its_own_slot_and_then_throws_keeps_the_chained_one()
    {
        var chained = default(TweenHandle);
        _player.Tweens.Value(0f, 1f, 0.25f, _ => { }).OnComplete(() =>
        {
            // If the finished tween's slot is already free when this callback runs, the new tween
            // can land in it. Cleaning up after the exception must then leave that slot alone, or
            // the chained tween is lost.
            chained = _player.Tweens.Value(0f, 1f, 1f, _ => { });
            throw new InvalidOperationException("after chaining");
        });

        _player.RunFrame();

        Assert.True(chained.IsActive);
        Assert.Equal(LogKind.Exception, Assert.Single(_logged).Kind);
    }

    [Fact]
    public void Rotations_and_colours_reach_their_targets_along_the_ease()
    {
        var turned = _player.CreateObject("turned").Transform;
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _player.Tweens.RotateTo(turned, quarter, 0.5f);
        var colour = Color.Black;
        _player.Tweens.Value(Color.Black, new Color(1, 0.5f, 0, 0), 0.5f, c => colour = c).SetEase(Ease.InQuad);

        _player.RunFrame();
        // Half the time under InQuad is 0.5 squared, a quarter of the way: green goes from 0 to
        // 0.125 and alpha from 1 to 0.75.
        Assert.Equal(0.25f * 0.5f, colour.G, 0.0001f);
        Assert.Equal(0.75f, colour.A, 0.0001f);
        _player.RunFrame();

        // The dot product of two unit quaternions is 1 when they are equal, so this allows for a
        // little rounding.
        Assert.True(Quaternion.Dot(quarter, turned.Rotation) > 0.99999f);
        Assert.Equal(new Color(1, 0.5f, 0, 0), colour);
    }
}
