/*
 * Checks how mouse calls on TouchEmulation become one or two touches in an InputState. There is no
 * player here: the emulation queues touches, and the test calls ApplyQueued itself to do the work
 * of a frame. The second finger's mode has to be set before the press for both fingers to go down
 * together.
 */
using System.Numerics;
using Tidepool.Engine.Input;

namespace Tidepool.Engine.Tests.Input;

public sealed class TouchEmulationTests
{
    /// <summary>
    /// Mirroring depends on this size: a first finger at (200, 100) puts the second at (800 - 200,
    /// 400 - 100) = (600, 300). Parallel does not flip: the second stays level, 120 to the right.
    /// </summary>
    private static readonly Vector2 s_screen = new(800, 400);

    [Theory]
    [InlineData(SecondFinger.None, float.NaN, float.NaN)]
    [InlineData(SecondFinger.Mirrored, 600, 300)]
    [InlineData(SecondFinger.Parallel, 320, 100)]
    public void The_second_finger_follows_the_first_as_its_mode_says(SecondFinger mode, float secondX, float secondY)
    {
        var input = new InputState();
        var mouse = new TouchEmulation(input, s_screen);
        mouse.SetSecondFinger(mode);
        mouse.Press(new(180, 80));
        mouse.Move(new(200, 100));
        input.ApplyQueued();

        Assert.Equal((0, new Vector2(200, 100)), (input.Touches[0].FingerId, input.Touches[0].Position));
        // Returns before the NaN coordinates are compared; they only fill the row for the mode
        // with no second finger.
        if (mode == SecondFinger.None)
        {
            Assert.Single(input.Touches);
            return;
        }
        Assert.Equal((1, new Vector2(secondX, secondY)), (input.Touches[1].FingerId, input.Touches[1].Position));
    }

    [Fact]
    public void Letting_go_of_the_modifier_lifts_only_the_second_finger()
    {
        var input = new InputState();
        var mouse = new TouchEmulation(input, s_screen);
        mouse.SetSecondFinger(SecondFinger.Mirrored);
        mouse.Press(new(100, 100));
        input.ApplyQueued();
        // Changing the mode while the button is held queues the end of finger 1. Finger 0 gets no
        // event and so reads as Stationary.
        mouse.SetSecondFinger(SecondFinger.None);
        input.ApplyQueued();

        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Ended)], input.Touches.Select(t => (t.FingerId, t.Phase)));
        mouse.Release(new(100, 100));
        input.ApplyQueued();
        // Only finger 0 ends: finger 1 has left the list and must not be lifted twice.
        Assert.Equal([(0, TouchPhase.Ended)], input.Touches.Select(t => (t.FingerId, t.Phase)));
    }
}
