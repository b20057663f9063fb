/*
 * Checks how input injected between frames is spread over the frames that follow. An event that
 * would hide an earlier one for the same key, button or finger waits for the next frame, and
 * whatever was injected behind it waits too. The tests inject through Input, step the player and
 * read the state that frame left behind. Where the calls to RunFrame stand between the injections
 * therefore decides what a test covers.
 */
using System.Numerics;
using Tidepool.Engine.Input;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Tests.Input;

public sealed class InputQueueTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so no queued event or held finger passes
    /// from one case to the next.
    /// </summary>
    private readonly Player _player = TestPlayers.Stepped();

    public void Dispose() => _player.Dispose();

    private InputState Input => _player.Input;

    [Fact]
    public void A_mouse_press_and_release_queued_in_one_frame_give_a_press_frame_then_a_release_frame()
    {
        Input.InjectMouse(new(10, 20), left: true);
        Input.InjectMouse(new(10, 20), left: false);

        _player.RunFrame();
        Assert.True(Input.WasButtonPressed(MouseButton.Left));
        _player.RunFrame();
        Assert.True(Input.WasButtonReleased(MouseButton.Left));
        // The third frame shows that the release is reported for one frame and does not linger.
        _player.RunFrame();
        Assert.False(Input.IsButtonDown(MouseButton.Left) || Input.WasButtonReleased(MouseButton.Left));
    }

    [Fact]
    public void A_finger_down_and_up_in_one_frame_gives_began_then_ended_and_then_nothing()
    {
        Input.InjectTouch(new Touch(4, TouchPhase.Began, new(30, 40), default, 0, 1));
        Input.InjectTouch(new Touch(4, TouchPhase.Ended, new(32, 40), default, 0, 1));

        Assert.Equal([(4, TouchPhase.Began, new Vector2(30, 40))], Frame());
        Assert.Equal([(4, TouchPhase.Ended, new Vector2(32, 40))], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Events_after_a_deferred_one_wait_with_it_so_the_order_holds()
    {
        Input.InjectKey(Keys.A, down: true);
        Input.InjectKey(Keys.A, down: false);
        // Nothing about B clashes with an earlier event. It waits only because A's release, queued
        // before it, had to wait, so the second frame applies both.
        Input.InjectKey(Keys.B, down: true);

        _player.RunFrame();
        Assert.True(Input.IsKeyDown(Keys.A) && !Input.IsKeyDown(Keys.B));
        _player.RunFrame();
        Assert.True(!Input.IsKeyDown(Keys.A) && Input.IsKeyDown(Keys.B));
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("mouse")]
    public void A_press_and_release_in_one_frame_clicks_a_button(string pointer)
    {
        var canvas = _player.CreateInterfaceObject("Canvas").AddComponent<Canvas>();
        var box = _player.CreateInterfaceObject("Button", canvas.Transform);
        box.RectTransform!.AnchoredPosition = Vector2.Zero;
        box.AddComponent<Image>();
        var clicks = 0;
        box.AddComponent<Button>().Clicked.AddListener(() => clicks++);
        var centre = canvas.GetScreenRect(box.RectTransform).Center;
        _player.RunFrame();

        if (pointer == "touch")
        {
            Input.InjectTouch(new Touch(0, TouchPhase.Began, centre, default, 0, 1));
            Input.InjectTouch(new Touch(0, TouchPhase.Ended, centre, default, 0, 1));
        }
        else
        {
            Input.InjectMouse(centre, left: true);
            Input.InjectMouse(centre, left: false);
        }
        // The press and the release land on separate frames, so a single frame would leave the
        // release in the queue.
        _player.RunFrames(2);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_finger_keeps_its_id_and_its_movement_when_another_one_lifts()
    {
        Input.InjectTouch(new Touch(3, TouchPhase.Began, new(10, 10), default, 0, 1));
        Input.InjectTouch(new Touch(7, TouchPhase.Began, new(100, 10), default, 0, 1));
        // The result is dropped on purpose: this frame uses up both Began events. Without it the
        // Ended and Moved below would queue up behind them.
        Frame();
        Input.InjectTouch(new Touch(3, TouchPhase.Ended, new(10, 10), default, 0, 1));
        Input.InjectTouch(new Touch(7, TouchPhase.Moved, new(110, 15), default, 0, 1));

        Assert.Equal([(3, TouchPhase.Ended, new Vector2(10, 10)), (7, TouchPhase.Moved, new Vector2(110, 15))], Frame());
        Assert.Equal([(7, TouchPhase.Stationary, new Vector2(110, 15))], Frame());
        // The injected touch carries a default delta, so the (10, 5) comes from the positions:
        // (120, 20) less the last (110, 15). Finger 3 is gone by now, which puts finger 7 at index
        // 0.
        Assert.Equal(new Vector2(10, 5), MoveAndRead(7, new(120, 20)).Delta);
        Assert.Equal(1f / 60, Input.Touches[0].DeltaTime, 5);
    }

    [Theory]
    [InlineData(0.3, 2)]
    [InlineData(0.6, 1)]
    public void A_second_tap_soon_after_the_first_counts_two(double gapSeconds, int secondTapCount)
    {
        Tap(new(50, 50));
        // At 60 frames a second the gaps are 18 and 36 frames. The lift shows in Tap's second
        // frame and the new press one frame after the gap, so 19 or 37 frames lie between them,
        // about 0.32 and 0.62 seconds.
        var frames = (int)Math.Round(gapSeconds * 60);
        _player.RunFrames(frames);
        Input.InjectTouch(new Touch(0, TouchPhase.Began, new(55, 50), default, 0, 1));
        _player.RunFrame();

        Assert.Equal(secondTapCount, Input.Touches[0].TapCount);
    }

    [Fact]
    public void A_finger_that_comes_down_again_without_lifting_is_cancelled_first()
    {
        Input.InjectTouch(new Touch(2, TouchPhase.Began, new(10, 10), default, 0, 1));
        Frame();
        // One injected event yields two frames here: a Canceled at the old position, then the
        // Began at the new one.
        Input.InjectTouch(new Touch(2, TouchPhase.Began, new(60, 60), default, 0, 1));

        Assert.Equal([(2, TouchPhase.Canceled, new Vector2(10, 10))], Frame());
        Assert.Equal([(2, TouchPhase.Began, new Vector2(60, 60))], Frame());
    }

    /// <summary>
    /// Runs two frames because the lift is held back to the second, so the queue is empty again on
    /// return.
    /// </summary>
    private void Tap(Vector2 point)
    {
        Input.InjectTouch(new Touch(0, TouchPhase.Began, point, default, 0, 1));
        Input.InjectTouch(new Touch(0, TouchPhase.Ended, point, default, 0, 1));
        _player.RunFrames(2);
    }

    /// <summary>
    /// Reads index 0 whatever the finger, so the finger must be the first one in the list.
    /// </summary>
    private Touch MoveAndRead(int finger, Vector2 to)
    {
        Input.InjectTouch(new Touch(finger, TouchPhase.Moved, to, default, 0, 1));
        _player.RunFrame();
        return Input.Touches[0];
    }

    /// <summary>
    /// Steps the player before it reads, so two calls in a row look at two different frames.
    /// </summary>
    private List<(int, TouchPhase, Vector2)> Frame()
    {
        _player.RunFrame();
        return [.. Input.Touches.Select(t => (t.FingerId, t.Phase, t.Position))];
    }
}
