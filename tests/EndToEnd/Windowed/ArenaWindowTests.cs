/*
 * Drives the windowed client through xdotool and checks what it prints, draws and plays. Both
 * tests skip without a display or xdotool, start a client, enter the arena through the lobby's
 * Play button and then alternate input with waits for log lines, so that no step runs ahead of the
 * game. The second test also compares two screenshots and counts loud bursts in the recorded
 * sound. The class belongs to a collection, so xUnit does not run it in parallel with other
 * classes of that collection.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Tidepool.EndToEnd.Harness;
using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>The sample game played in the real window with the X server's test mouse and keyboard, as a person plays it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ArenaWindowTests : IDisposable
{
    // A tenth of a second of the mix's 44.1 kHz.
    private const int AudioGap = 4410;

    /// <summary>
    /// xUnit creates an instance per test, so each test publishes and deletes a game of its own.
    /// </summary>
    private readonly PublishedGame _game = new();

    [SkippableFact]
    public void A_drag_on_the_joystick_walks_the_hero_a_quick_click_attacks_and_a_ctrl_drag_zooms_the_camera()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display for a window: run windowed tests under xvfb-run.");
        Skip.IfNot(Xdotool.IsInstalled(), "xdotool is not installed (.ci/run installs it).");
        using var run = ClientRun.Windowed(_game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--timeout", "120");
        var window = EnterArena(run);
        run.WaitForLine(l => l.StartsWith("[Arena] ready", StringComparison.Ordinal), "the arena's start");

        // A drag to the right on the left half: the joystick engages and the hero walks.
        var (from, to) = (new Vector2(500, 700), new Vector2(800, 700));
        window.MoveTo(from);
        Xdotool.ButtonDown();
        run.WaitForLine(l => l.StartsWith("[Arena] finger 0 down", StringComparison.Ordinal), "the finger going down");
        // The button stays down during the glide and is released only once the hero is seen
        // walking; letting go is what leads to the line with the final position.
        window.Glide(from, to, steps: 6);
        run.WaitForLine(l => l == "[Arena] hero walks", "the hero walking");
        Xdotool.ButtonUp();
        run.WaitForLine(l => l.StartsWith("[Arena] hero at (", StringComparison.Ordinal), "the hero stopping");
        var stop = run.Output.Last(l => l.StartsWith("[Arena] hero at (", StringComparison.Ordinal));
        // The position is compared with (0.00, -4.00), so a hero reported there after the drag
        // fails the test.
        Assert.NotEqual("[Arena] hero at (0.00, -4.00)", stop);

        // A press and a release within one frame still make a tap: on the right half it attacks.
        window.MoveTo(new Vector2(1800, 300));
        Xdotool.Click();
        run.WaitForLine(l => l == "[Arena] attack", "the attack");

        // Ctrl adds a finger mirrored around the centre; dragging away from it spreads the two and zooms in.
        var (near, far) = (new Vector2(1400, 540), new Vector2(1900, 540));
        // The screen's centre is at x = 1170, so a finger at 1400 has its mirror at 940, 460
        // apart; at 1900 the mirror is at 440, 1460 apart.
        window.MoveTo(near);
        Xdotool.KeyDown("ctrl");
        Xdotool.ButtonDown();
        // Ctrl goes down before the button, and the glide waits for this line, so the whole
        // movement counts as a two-finger gesture.
        run.WaitForLine(l => l == "[Arena] two fingers down", "two fingers going down");
        window.Glide(near, far, steps: 6);
        run.WaitForLine(l => l == "[Arena] pinch", "the pinch");
        Xdotool.ButtonUp();
        Xdotool.KeyUp("ctrl");
        run.WaitForLine(l => l.StartsWith("[Arena] camera distance ", StringComparison.Ordinal), "the new camera distance");
        var distance = float.Parse(run.Output.Last(l => l.StartsWith("[Arena] camera distance ", StringComparison.Ordinal))["[Arena] camera distance ".Length..], CultureInfo.InvariantCulture);
        // A distance that stayed above 6.9 would mean that the camera did not zoom in; 4 is the
        // lowest value accepted.
        Assert.InRange(distance, 4f, 6.9f);
    }

    [SkippableFact]
    public void A_click_on_the_right_half_attacks_the_picture_shakes_and_sparks_the_crates_in_front_are_hit_and_the_mix_holds_the_click()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display for a window: run windowed tests under xvfb-run.");
        Skip.IfNot(Xdotool.IsInstalled(), "xdotool is not installed (.ci/run installs it).");
        // All three files lie in the game's folder, so disposing the game deletes them too.
        var (before, during, mix) = (Path.Combine(_game.Folder, "before.png"), Path.Combine(_game.Folder, "during.png"), Path.Combine(_game.Folder, "mix.wav"));
        // Each screenshot option pairs the start of a log line with the file to write, joined by
        // "=".
        using var run = ClientRun.Windowed(_game.PackagePath, _game.NewDataFolder(), "--network", "lan", "--timeout", "120", "--audio-out", mix,
            "--screenshot-on-line", "[Arena] hero animator and attack events ready=" + before,
            "--screenshot-on-line", "[Arena] attack hits=" + during);
        var window = EnterArena(run);
        run.WaitForLine(l => l.StartsWith("[Arena] hero animator and attack events ready", StringComparison.Ordinal), "the hero's attack events loading");
        // The click must wait for this file, or the picture meant to show the calm arena could
        // already contain the attack.
        WaitFor(() => File.Exists(before), "the screenshot before the attack", run);

        window.MoveTo(new Vector2(1800, 300));
        Xdotool.Click();
        run.WaitForLine(l => l == "[Arena] attack hits Crate 2", "the second crate hit");
        WaitFor(() => File.Exists(during), "the screenshot during the attack", run);
        // The client is still running here, so the mix is read again and again while it grows.
        WaitFor(() => Bursts(mix) > 0, "the click in the mix", run, () => $"{new FileInfo(mix).Length} bytes, loudest {Loudest(mix)}");

        // The hits must come in this order and no third crate may be hit.
        Assert.Equal(["[Arena] attack hits Crate 1", "[Arena] attack hits Crate 2"], run.Output.Where(l => l.StartsWith("[Arena] attack hits", StringComparison.Ordinal)));
        var (still, shaken) = (ScreenPicture.Load(before), ScreenPicture.Load(during));
        // More than 1 % of the picture has to differ, which a shaking camera achieves by moving
        // the whole view.
        Assert.True(shaken.ShareDifferentFrom(still) > 0.01, $"only {shaken.ShareDifferentFrom(still):P1} of the picture changed");
        Assert.True(Sparks(shaken) > Sparks(still) + 100, $"spark pixels: {Sparks(still)} before, {Sparks(shaken)} during");
        Assert.Equal(1, Bursts(mix));
    }

    // Play in the lobby, once it has shown: the arena follows.
    private static Xdotool EnterArena(ClientRun run)
    {
        run.WaitForLine(l => l.StartsWith("[Scene] MainScreen: title", StringComparison.Ordinal), "the lobby");
        // The window is looked up by process id only after the lobby has printed its title, when
        // the client is already showing its screen. The device size lets later positions be given
        // in device pixels.
        var window = Xdotool.ForProcess(run.ProcessId, GameButtons.DeviceWidth, GameButtons.DeviceHeight);
        window.MoveTo(GameButtons.Play);
        Xdotool.Click();
        return window;
    }

    // The spark's pale yellow, lit or not; nothing else in the arena comes near it.
    private static int Sparks(ScreenPicture picture)
    {
        var count = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                // (255, 240, 120) counts: blue lies between 70 and 140 and green exceeds it by
                // 120. White fails on blue, and (210, 195, 110) fails because the difference is
                // only 85.
                count += r > 200 && g > 190 && b is > 70 and < 140 && g - b > 90 ? 1 : 0;
            }
        }
        return count;
    }

    // Loud stretches of the mix's left channel, each at least a tenth of a second from the last.
    private static int Bursts(string wav)
    {
        // The samples start at byte 44, after the WAV header, so a missing file or one with no
        // more than the header has no bursts yet.
        if (!File.Exists(wav) || new FileInfo(wav).Length <= 44)
        {
            return 0;
        }
        byte[] bytes;
        // Sharing for writing is needed because the client still has the file open.
        using (var file = new FileStream(wav, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        // Starting at -4411 makes even a loud frame 0 count as a burst, since 0 + 4411 exceeds the
        // gap of 4410.
        var (bursts, lastLoud) = (0, -AudioGap - 1);
        // A frame is four bytes, the left 16-bit sample and then the right; the bound needs only
        // the left one to be complete.
        for (var frame = 0; 44 + (frame * 4) + 2 <= bytes.Length; frame++)
        {
            if (Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (frame * 4)))) > 6000)
            {
                // Every loud frame moves lastLoud, so one long sound stays one burst. Loud frames
                // at 1000, 3000, 7000 and 12000 give two: the gaps of 2000 and 4000 are too short,
                // the last one of 5000 is not.
                bursts += frame - lastLoud > AudioGap ? 1 : 0;
                lastLoud = frame;
            }
        }
        return bursts;
    }

    private static int Loudest(string wav)
    {
        using var file = new FileStream(wav, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        var loudest = 0;
        // Steps by single samples, so both channels count here, unlike in Bursts.
        for (var at = 44; at + 2 <= bytes.Length; at += 2)
        {
            // The cast to int lets the lowest sample, -32768, become 32768, which a short cannot
            // hold.
            loudest = Math.Max(loudest, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at))));
        }
        return loudest;
    }

    /// <summary>
    /// Polls every 20 ms for up to 30 seconds. The failure message is built on each poll, so state
    /// is called every time the condition is not yet met, not only at the end.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what, ClientRun run, Func<string>? state = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{what} never came ({state?.Invoke()}). Output:\n{run.Describe()}");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Runs after the test method, whose using has by then ended the client that works in this
    /// folder.
    /// </summary>
    public void Dispose() => _game.Dispose();
}
