/*
 * Runs the client twice on one data folder: first with the bundles delayed, so that it stops
 * during the download, then without the delay until the scene Main. Each run saves a picture, and
 * the two are compared once both clients have exited. A separate test gives the client a display
 * that does not answer and checks how it reports the failure. No mouse is used, so xdotool is not
 * required here.
 */
using Tidepool.DevServer.Content;
using Tidepool.EndToEnd.Harness;
using Tidepool.Tests.Shared;

namespace Tidepool.EndToEnd.Windowed;

/// <summary>The client in a real window on the published game: what a person sees while it downloads and once in "Main".</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly PublishedGame _game = new();

    [SkippableFact]
    public void The_window_shows_the_loading_screen_during_the_download_and_then_draws_the_scene_Main()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display for a window: run windowed tests under xvfb-run.");
        var data = _game.NewDataFolder();
        var loadingShot = Path.Combine(_game.Folder, "loading.png");
        var mainShot = Path.Combine(_game.Folder, "main.png");
        // The bundles are held back, so the client is still downloading when its frames run out.
        _game.Server!.SetFault("/Android/1.0.0/Android/", ContentFault.Delay);
        using (var downloading = ClientRun.Windowed(_game.PackagePath, data, "--network", "lan", "--frames", "120", "--screenshot", loadingShot))
        {
            var exitCode = downloading.WaitForExit();
            // The client's own check of the display, for a DISPLAY that names no reachable server.
            Skip.If(exitCode == 1 && downloading.Errors.Contains("cannot open the window", StringComparison.Ordinal), "No display for a window.");
            Assert.True(exitCode == 0, downloading.Describe());
            // Together these two checks place the picture inside the download: the boot step was
            // logged, but a completion without an error was not.
            Assert.Contains(BootLines.Finished("DOWNLOAD_RESOURCES_DIRECTLY"), downloading.HotloadLines);
            Assert.DoesNotContain("OnDownloadCompleted, Error:()", downloading.HotloadLines);
        }
        // The delay must be lifted before the second run, which has 60 seconds to reach Main on
        // the same data folder.
        _game.Server.ClearFaults();
        using (var main = ClientRun.Windowed(_game.PackagePath, data, "--network", "lan", "--until-scene", "Main", "--timeout", "60", "--screenshot", mainShot))
        {
            Assert.True(main.WaitForExit() == 0, main.Describe());
        }

        var loading = ScreenPicture.Load(loadingShot);
        var inMain = ScreenPicture.Load(mainShot);
        // A blank or nearly blank window has a handful of colours; 51 is the least that passes.
        Assert.True(loading.ColourCount() > 50, $"the loading screen has {loading.ColourCount()} colours");
        Assert.True(inMain.ColourCount() > 50, $"the scene Main has {inMain.ColourCount()} colours");
        // Many colours alone would not show that the loading screen has gone, so over a fifth of
        // the pixels must also have changed clearly.
        Assert.True(inMain.ShareDifferentFrom(loading) > 0.2, "the scene Main looks like the loading screen");
    }

    [Fact]
    public void A_display_that_does_not_answer_is_a_start_up_error_with_its_reason()
    {
        // The display is named explicitly, so this test needs no DISPLAY of its own and is a plain
        // Fact.
        using var run = ClientRun.OnDisplay(":1023", _game.PackagePath, _game.NewDataFolder(), "--frames", "1");

        Assert.Equal(1, run.WaitForExit());
        // Equality rather than Contains means that further error output, such as a stack trace,
        // fails the test too.
        Assert.Equal("tidepool: cannot open the window: The X display \":1023\" does not answer, so no window can be opened.", run.Errors);
    }

    public void Dispose() => _game.Dispose();
}
