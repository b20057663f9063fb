/*
 * Checks the on-screen message console of a headless player: its bounded message list, the touch
 * gesture that shows or hides it, and its removal in a public build. The gesture tests replace
 * real time with fixed quarter-second steps, inject touches by hand and run frames one at a time,
 * so a hold lasts an exact number of frames. Touches must be injected before the frame that should
 * see them, an order that Hold keeps for its callers.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Input;
using Tidepool.Engine.UI;
using Tidepool.Orvik.Tests.Core.App;

namespace Tidepool.Orvik.Tests.Core.Errors;

public class SceneConsoleTests
{
    [Fact]
    public void The_console_keeps_the_last_999_messages_each_with_its_stack_trace()
    {
        using var device = new ReporterDevice();
        var console = device.Console!;

        for (var i = 1; i <= 1000; i++)
        {
            console.AddMessage("message " + i);
        }
        device.Player.Log.Warning("a warning");

        Assert.Equal(SceneConsole.MAX_MESSAGES, console.Messages.Count);
        // The 1000 numbered messages and the warning make 1001 entries, so with room for 999 the
        // two oldest drop out and "message 3" leads.
        Assert.Equal("message 3", console.Messages[0]);
        Assert.StartsWith("a warning", console.Messages[^1], StringComparison.Ordinal);
        Assert.True(console.Messages[^1].Length > "a warning".Length, "the stack trace follows the message");
    }

    // Two fingers held for a time, given in quarter-second frames; each hold starts with both fingers down and ends with both up.
    [Theory]
    [InlineData(new[] { 14 }, false)]
    [InlineData(new[] { 8 }, true)]
    [InlineData(new[] { 14, 14 }, true)]
    [InlineData(new[] { 14, 8 }, false)]
    public void Holding_two_fingers_for_more_than_three_seconds_toggles_the_console(int[] holds, bool hidden)
    {
        using var device = new ReporterDevice();
        ((SteppedTimeSource)device.Player.Time.Source).Step = 0.25;
        device.Player.RunFrame();
        device.Console!.AddMessage("shown when visible");

        foreach (var frames in holds)
        {
            Hold(device.Player, frames);
        }

        // The console starts hidden. At 0.25 seconds a frame, 14 frames make 3.5 seconds and
        // toggle it, while 8 frames make 2 seconds and leave it as it was.
        Assert.Equal(hidden, device.Console.IsHidden);
        var view = device.Player.AllObjects().Single(o => o.Name == "Messages").GetComponent<ScrollingText>()!;
        Assert.Equal(!hidden, view.IsActiveAndEnabled);
        if (!hidden)
        {
            Assert.Equal("shown when visible\n", view.Value);
        }
    }

    [Fact]
    public void One_finger_held_long_changes_nothing()
    {
        using var device = new ReporterDevice();
        ((SteppedTimeSource)device.Player.Time.Source).Step = 0.25;
        device.Player.RunFrame();

        var finger = new Vector2(100, 100);
        device.Player.Input.InjectTouch(new Touch(0, TouchPhase.Began, finger, Vector2.Zero, 0, 1));
        // Nearly five seconds pass, well over the two-finger limit, so only the number of fingers
        // can keep the console hidden.
        for (var i = 0; i < 20; i++)
        {
            device.Player.RunFrame();
            device.Player.Input.InjectTouch(new Touch(0, TouchPhase.Stationary, finger, Vector2.Zero, 0.25f, 1));
        }

        Assert.True(device.Console!.IsHidden);
    }

    [Fact]
    public void In_a_public_build_the_console_removes_itself()
    {
        using var app = new AppTestDevice();
        var console = app.Player.CreateObject("Console").AddComponent<SceneConsole>();

        Assert.Null(SceneConsole.Get());
        app.Player.RunFrame();
        Assert.True(console.IsDestroyed);
    }

    private static void Hold(Player player, int frames)
    {
        Vector2 first = new(100, 100), second = new(300, 100);
        player.Input.InjectTouch(new Touch(0, TouchPhase.Began, first, Vector2.Zero, 0, 1));
        player.Input.InjectTouch(new Touch(1, TouchPhase.Began, second, Vector2.Zero, 0, 1));
        for (var i = 0; i < frames; i++)
        {
            player.RunFrame();
            player.Input.InjectTouch(new Touch(0, TouchPhase.Stationary, first, Vector2.Zero, 0.25f, 1));
            player.Input.InjectTouch(new Touch(1, TouchPhase.Stationary, second, Vector2.Zero, 0.25f, 1));
        }
        // Consumes the last Stationary pair before Ended is injected. The frame after that
        // delivers the release, so a following hold starts from no fingers.
        player.RunFrame();
        player.Input.InjectTouch(new Touch(0, TouchPhase.Ended, first, Vector2.Zero, 0.25f, 1));
        player.Input.InjectTouch(new Touch(1, TouchPhase.Ended, second, Vector2.Zero, 0.25f, 1));
        player.RunFrame();
    }
}
