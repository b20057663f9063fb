/*
 * Plays one round by moving and clicking the X pointer, and judges it by two kinds of evidence:
 * the lines the client prints and the pictures it saves. The test alternates an input with a wait
 * for the line that input causes, so a tap lands on the screen it is meant for. The pictures are
 * loaded and compared after the client has exited. xUnit builds a new instance of the class per
 * test, so the PublishedGame is not shared between tests.
 */
using System.Numerics;
using Tidepool.EndToEnd.Harness;
using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>A whole round of the sample game in the real window, played with the X server's test mouse as a person plays it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RoundWindowTests : IDisposable
{
    private readonly PublishedGame _game = new();

    [SkippableFact]
    public void Play_walk_attack_Leave_and_Lobby_show_each_screen_drawn_and_Quit_ends_the_client_with_0()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display for a window: run windowed tests under xvfb-run.");
        Skip.IfNot(Xdotool.IsInstalled(), "xdotool is not installed (.ci/run installs it).");
        // Each screen is saved at the end of the frame that prints its line, as the player saw it.
        var shots = new Dictionary<string, string>
        {
            ["lobby"] = "[Scene] MainScreen: title",
            ["loading"] = "[Flow] Lobby closes",
            ["arena"] = "[Round] begins",
            ["results"] = "[Results] ",
        };
        var files = shots.Keys.ToDictionary(name => name, name => Path.Combine(_game.Folder, name + ".png"));
        // The shots flatten into pairs of arguments, for example "--screenshot-on-line" followed
        // by "[Results] =" and the path of results.png.
        using var run = ClientRun.Windowed(_game.PackagePath, _game.NewDataFolder(), [
            "--network", "lan", "--timeout", "120", .. shots.SelectMany(shot => new[] { "--screenshot-on-line", $"{shot.Value}={files[shot.Key]}" })]);

        run.WaitForLine(l => l.StartsWith(shots["lobby"], StringComparison.Ordinal), "the lobby");
        var window = Xdotool.ForProcess(run.ProcessId, GameButtons.DeviceWidth, GameButtons.DeviceHeight);
        Tap(window, GameButtons.Play);
        run.WaitForLine(l => l.StartsWith("[Arena] hero animator and attack events ready", StringComparison.Ordinal), "the arena");
        // A drag on the left half walks the hero; a click on the right half attacks.
        var (from, to) = (new Vector2(500, 700), new Vector2(800, 700));
        window.MoveTo(from);
        Xdotool.ButtonDown();
        window.Glide(from, to, steps: 6);
        // The button stays down until the walk is reported; releasing it earlier could end the
        // drag before the hero has moved.
        run.WaitForLine(l => l == "[Arena] hero walks", "the hero walking");
        Xdotool.ButtonUp();
        run.WaitForLine(l => l.StartsWith("[Arena] hero at (", StringComparison.Ordinal), "the hero stopping");
        Tap(window, new Vector2(1800, 300));
        run.WaitForLine(l => l == "[Arena] attack", "the attack");
        Tap(window, GameButtons.TopRight);
        run.WaitForLine(l => l.StartsWith(shots["results"], StringComparison.Ordinal), "the results");
        Tap(window, GameButtons.Lobby);
        // The first lobby has already printed this line, so the second occurrence marks the return
        // to it.
        run.WaitForLine(l => l.StartsWith("[Scene] Profile Scene Load 0", StringComparison.Ordinal), "the lobby again", times: 2);
        // The same corner that held Leave in the arena holds Quit in the lobby, hence the wait for
        // the lobby first.
        Tap(window, GameButtons.TopRight);

        Assert.True(run.WaitForExit() == 0, run.Describe());
        Assert.Contains(run.Output, l => l.StartsWith("[Round] over (left): ", StringComparison.Ordinal));
        var pictures = files.ToDictionary(file => file.Key, file => ScreenPicture.Load(file.Value));
        Assert.All(pictures, picture => Assert.True(picture.Value.ColourCount() > 50, $"the {picture.Key} has {picture.Value.ColourCount()} colours"));
        // The ordinal comparison keeps one order of each pair and drops a picture paired with
        // itself: 4 names give 6 pairs.
        foreach (var (first, second) in pictures.Keys.SelectMany(a => pictures.Keys.Where(b => string.CompareOrdinal(a, b) < 0).Select(b => (a, b))))
        {
            // The comparison walks both pictures by the same byte index, so they must have the
            // same size. Of 100 pixels, 21 that differ would pass and 20 would fail.
            var share = pictures[first].ShareDifferentFrom(pictures[second]);
            Assert.True(share > 0.2, $"the {first} and the {second} differ in only {share:P1} of their pixels");
        }
    }

    private static void Tap(Xdotool window, Vector2 point)
    {
        // Click takes no position and presses wherever the pointer is, so the move has to come
        // first.
        window.MoveTo(point);
        Xdotool.Click();
    }

    public void Dispose() => _game.Dispose();
}
