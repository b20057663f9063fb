using Tidepool.Client.Tests.Startup;
using Tidepool.Engine;
using Tidepool.Engine.Raylib;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>The real client in a window: what a person sees of the start-up scene.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClientWindowTests : IDisposable
{
    private static readonly Color Background = Color.FromHex("#14283A");
    private readonly string _temp = Directory.CreateTempSubdirectory("tidepool-window-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [SkippableFact]
    public void The_start_up_window_shows_chinese_thai_and_english_text_and_the_quit_button()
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
        foreach (var text in new[] { "Canvas/Chinese", "Canvas/Thai", "Canvas/English" })
        {
            var area = layout.ScreenRectOf(text);
            Assert.True(shot.InkCount(area, Background) > 500, $"{text}: almost nothing drawn in {area}");
        }
        var button = layout.ScreenRectOf("Canvas/QuitButton");
        var face = shot.Pixel((int)button.X + 4, (int)button.Y + 4);
        Assert.Equal((224, 96, 74), (face.R, face.G, face.B));
        var caption = layout.ScreenRectOf("Canvas/QuitButton/Caption");
        Assert.True(shot.InkCount(caption, Color.FromHex("#E0604A")) > 200, "the button has no caption");
        Assert.Equal(0, shot.InkCount(new Rect(0, 0, 40, 40), Background));
    }
}
