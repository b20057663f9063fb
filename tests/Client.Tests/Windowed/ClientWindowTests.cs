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
    public void The_start_up_window_shows_the_loading_screen_with_its_background_logo_and_empty_bar()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        var shotPath = Path.Combine(_temp, "startup.png");
        var errors = new StringWriter();
        var code = ClientProgram.Run(
            ["--frames", "10", "--stepped-time", "--screenshot", shotPath, "--data", Path.Combine(_temp, "data")],
            TextWriter.Null,
            errors);
        Assert.True(code == 0, errors.ToString());

        var shot = Screenshot.Load(shotPath);
        using var layout = new StartupPlayer();
        Assert.Equal((layout.Player.Profile.ScreenWidth, layout.Player.Profile.ScreenHeight), (shot.Width, shot.Height));
        Assert.True(shot.IsOpaque());
        // The background picture reaches the corners: teal above, deep blue below.
        ScreenColors.AssertNear(ScreenColors.TopOfBackground, shot.Pixel(4, 4), "top-left corner");
        ScreenColors.AssertNear(ScreenColors.BottomOfBackground, shot.Pixel(shot.Width - 4, shot.Height - 4), "bottom-right corner");
        // The default logo sits in the middle, inside its mint rim.
        var logo = layout.ScreenRectOf("Canvas/Loading/logo/default");
        Assert.InRange(logo.Center.X, (shot.Width / 2f) - 2, (shot.Width / 2f) + 2);
        ScreenColors.AssertNear(ScreenColors.Mint, shot.Pixel((int)logo.X + 10, (int)logo.Center.Y), "logo rim");
        Assert.True(shot.InkCount(logo, ScreenColors.Mint) > logo.Width * logo.Height / 2, "the logo shows little but its rim colour");
        // Nothing loaded yet: the bar shows only its track.
        var bar = layout.ScreenRectOf("Canvas/Loading/Progress");
        ScreenColors.AssertNear(ScreenColors.Track, shot.Pixel((int)bar.X + 4, (int)bar.Center.Y), "bar start");
    }
}
