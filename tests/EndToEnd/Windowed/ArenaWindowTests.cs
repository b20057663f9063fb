using System.Globalization;
using System.Numerics;
using Tidepool.EndToEnd.Harness;
using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>The sample game played in the real window with the X server's test mouse and keyboard, as a person plays it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ArenaWindowTests : IDisposable
{
    // The default profile's landscape phone.
    private const int DeviceWidth = 2340;
    private const int DeviceHeight = 1080;

    private readonly PublishedGame _game = new();

    [SkippableFact]
    public void A_drag_on_the_joystick_walks_the_hero_a_quick_click_attacks_and_a_ctrl_drag_zooms_the_camera()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display for a window: run windowed tests under xvfb-run.");
        Skip.IfNot(Xdotool.IsInstalled(), "xdotool is not installed (.ci/run installs it).");
        using var run = ClientRun.Windowed(_game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--timeout", "120");
        run.WaitForLine(l => l.StartsWith("[Arena] ready", StringComparison.Ordinal), "the arena's start");
        var window = Xdotool.ForProcess(run.ProcessId, DeviceWidth, DeviceHeight);

        // A drag to the right on the left half: the joystick engages and the hero walks.
        var (from, to) = (new Vector2(500, 700), new Vector2(800, 700));
        window.MoveTo(from);
        Xdotool.ButtonDown();
        run.WaitForLine(l => l.StartsWith("[Arena] finger 0 down", StringComparison.Ordinal), "the finger going down");
        window.Glide(from, to, steps: 6);
        run.WaitForLine(l => l == "[Arena] hero walks", "the hero walking");
        Xdotool.ButtonUp();
        run.WaitForLine(l => l.StartsWith("[Arena] hero at (", StringComparison.Ordinal), "the hero stopping");
        var stop = run.Output.Last(l => l.StartsWith("[Arena] hero at (", StringComparison.Ordinal));
        Assert.NotEqual("[Arena] hero at (0.00, -4.00)", stop);

        // A press and a release within one frame still make a tap: on the right half it attacks.
        window.MoveTo(new Vector2(1800, 300));
        Xdotool.Click();
        run.WaitForLine(l => l == "[Arena] attack", "the attack");

        // Ctrl adds a finger mirrored around the centre; dragging away from it spreads the two and zooms in.
        var (near, far) = (new Vector2(1400, 540), new Vector2(1900, 540));
        window.MoveTo(near);
        Xdotool.KeyDown("ctrl");
        Xdotool.ButtonDown();
        run.WaitForLine(l => l == "[Arena] two fingers down", "two fingers going down");
        window.Glide(near, far, steps: 6);
        run.WaitForLine(l => l == "[Arena] pinch", "the pinch");
        Xdotool.ButtonUp();
        Xdotool.KeyUp("ctrl");
        run.WaitForLine(l => l.StartsWith("[Arena] camera distance ", StringComparison.Ordinal), "the new camera distance");
        var distance = float.Parse(run.Output.Last(l => l.StartsWith("[Arena] camera distance ", StringComparison.Ordinal))["[Arena] camera distance ".Length..], CultureInfo.InvariantCulture);
        Assert.InRange(distance, 4f, 6.9f);
    }

    public void Dispose() => _game.Dispose();
}
