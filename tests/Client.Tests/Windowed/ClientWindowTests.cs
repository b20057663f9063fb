using Tidepool.Client.Tests.Startup;
using Tidepool.Engine.Raylib;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>The real client in a window: what a person sees of the start-up scene.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClientWindowTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("tidepool-window-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [SkippableFact]
    public void Without_a_content_server_the_start_up_window_shows_the_error_dialog_over_the_loading_screen()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        var shotPath = Path.Combine(_temp, "startup.png");
        var errors = new StringWriter();
        // The package the client's build makes names no content server, so the boot's version check fails at once.
        var code = ClientProgram.Run(
            ["--frames", "30", "--stepped-time", "--screenshot", shotPath, "--data", Path.Combine(_temp, "data")],
            TextWriter.Null,
            errors);
        Assert.True(code == 0, errors.ToString());

        var shot = Screenshot.Load(shotPath);
        using var layout = new StartupPlayer();
        Assert.Equal((layout.Player.Profile.ScreenWidth, layout.Player.Profile.ScreenHeight), (shot.Width, shot.Height));
        Assert.True(shot.IsOpaque());
        // The background picture reaches the corners, darkened by the dialog's shade: teal above, deep blue below.
        ScreenColors.AssertNear(ScreenColors.Shaded(ScreenColors.TopOfBackground), shot.Pixel(4, 4), "top-left corner");
        ScreenColors.AssertNear(ScreenColors.Shaded(ScreenColors.BottomOfBackground), shot.Pixel(shot.Width - 4, shot.Height - 4), "bottom-right corner");
        // The default logo sits in the middle, inside its mint rim, under the shade.
        var logo = layout.ScreenRectOf("Canvas/Loading/logo/default");
        Assert.InRange(logo.Center.X, (shot.Width / 2f) - 2, (shot.Width / 2f) + 2);
        // The dialog's panel is up, with its message drawn on it.
        var panel = layout.ScreenRectOf("Canvas/Prompt/Root/Panel");
        ScreenColors.AssertNear(ScreenColors.Panel, shot.Pixel((int)panel.X + 4, (int)panel.Y + 4), "dialog panel");
        var message = layout.ScreenRectOf("Canvas/Prompt/Root/Panel/Desc");
        Assert.True(shot.InkCount(message, ScreenColors.Panel) > 100, "the dialog's message is drawn");
    }

    [SkippableFact]
    public void The_first_frame_already_shows_the_loading_screen()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        var shotPath = Path.Combine(_temp, "first.png");
        var errors = new StringWriter();

        var code = ClientProgram.Run(["--frames", "1", "--screenshot", shotPath, "--data", Path.Combine(_temp, "data")], TextWriter.Null, errors);

        Assert.True(code == 0, errors.ToString());
        var shot = Screenshot.Load(shotPath);
        ScreenColors.AssertNear(ScreenColors.TopOfBackground, shot.Pixel(4, 4), "top-left corner");
        ScreenColors.AssertNear(ScreenColors.BottomOfBackground, shot.Pixel(shot.Width - 4, shot.Height - 4), "bottom-right corner");
    }
}
