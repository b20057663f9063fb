using Tidepool.Engine;
using Tidepool.Engine.Text;
using TextGraphic = Tidepool.Engine.UI.Text;

namespace Tidepool.Client.Tests.Startup;

public class StartupSceneTests
{
    [Theory]
    [InlineData("Canvas/Chinese", "欢迎")]
    [InlineData("Canvas/Thai", "ยินดี")]
    [InlineData("Canvas/English", "Welcome")]
    [InlineData("Canvas/QuitButton/Caption", "Quit")]
    public void Every_text_is_on_screen_and_every_character_has_a_glyph_in_the_package_fonts(string path, string start)
    {
        using var startup = new StartupPlayer();
        var text = startup.Player.Find(path)!.GetComponent<TextGraphic>()!;
        Assert.StartsWith(start, text.Value);
        var chain = new FontChain([text.Font!, .. startup.Player.Interface.FallbackFonts]);
        foreach (var rune in text.Value.EnumerateRunes())
        {
            Assert.True(chain.FaceFor(rune.Value).HasGlyph(rune.Value) || rune.Value == ' ', $"no glyph for {rune} in {path}");
        }
        var screen = new Rect(0, 0, startup.Player.Profile.ScreenWidth, startup.Player.Profile.ScreenHeight);
        var rect = startup.ScreenRectOf(path);
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= screen.Right && rect.Bottom <= screen.Bottom, $"{path} at {rect} is off screen");
        Assert.True(text.PreferredWidth * startup.Canvas.ScaleFactor <= rect.Width, $"{path} does not fit its box");
    }

    [Fact]
    public void Tapping_the_quit_button_quits()
    {
        using var startup = new StartupPlayer();
        startup.Tap(startup.ScreenRectOf("Canvas/English").Center);
        Assert.False(startup.Player.HasQuit);

        startup.Tap(startup.ScreenRectOf("Canvas/QuitButton").Center);
        Assert.True(startup.Player.HasQuit);
    }
}
