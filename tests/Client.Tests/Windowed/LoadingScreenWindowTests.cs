/*
 * Draws the loading screen and the dialog with the raylib back end and compares screenshot pixels
 * with the places where the scene's own layout puts the parts. Each test starts the player, loads
 * one locale's strings, sets the scene up and calls Capture, which must come after all changes.
 * AssertTextDrawn then measures the ink in a text's box. The string table and the active variants
 * are static, so both are reset after each case.
 */
using GameInit_AOT;
using Orvik;
using Tidepool.Client.Tests.Startup;
using Tidepool.Engine;
using Tidepool.Engine.Raylib;
using Tidepool.Engine.UI;
using TextGraphic = Tidepool.Engine.UI.Text;

namespace Tidepool.Client.Tests.Windowed;

/// <summary>The start-up scene in a window, driven as the boot sequence drives it, in each language.</summary>
[Collection(WindowCollection.Name)]
public sealed class LoadingScreenWindowTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("tidepool-loading-").FullName;

    public void Dispose()
    {
        // The variants are static and would otherwise still name this case's language when a later
        // test chooses its logo.
        AssetBundleManager.activeVariants = null;
        Directory.Delete(_temp, recursive: true);
    }

    [SkippableTheory]
    [InlineData("zhCN", "#E0604A")]
    [InlineData("enUS", "#6BB8F2")]
    public void The_state_line_is_drawn_in_the_language_over_a_bar_at_its_value_below_the_language_logo(string locale, string logoRim)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        using var startup = new StartupPlayer(new RaylibBackend());
        using var strings = UpdateStrings.Use(locale);
        // Has to be set before InitLogo, which shows the logo of the active variant. Variants and
        // logo objects are named in lower case, so zhCN becomes zhcn.
        AssetBundleManager.activeVariants = [locale.ToLowerInvariant()];
        var loading = SceneLoading.Get()!;

        loading.InitLogo();
        loading.BeginLoading(null, 0.4f, 0.6f, autoFillLastEnd: false);
        var shot = Capture(startup, locale);

        var logo = startup.ScreenRectOf($"Canvas/Loading/logo/{locale.ToLowerInvariant()}");
        // Ten pixels in from the left edge, at half height, lies on the rim, whose colour tells
        // the languages' logos apart.
        ScreenColors.AssertNear(Color.FromHex(logoRim), shot.Pixel((int)logo.X + 10, (int)logo.Center.Y), "language logo rim");

        var state = startup.Part<TextGraphic>("Canvas/Loading/State");
        Assert.Equal(GameStrings.Format("UPDATE_LOADING", 0.4f), state.Value);
        strings.AssertInLanguage(state.Value);
        AssertTextDrawn(shot, startup, "Canvas/Loading/State", state);
        var bar = startup.ScreenRectOf("Canvas/Loading/Progress");
        var y = (int)bar.Center.Y;
        // The bar stands at 0.4, and the samples lie 2% of its width to either side: on a bar 1000
        // pixels wide, pixel 380 must be filled and pixel 420 must be bare track.
        ScreenColors.AssertNear(ScreenColors.Mint, shot.Pixel((int)(bar.X + (bar.Width * 0.38f)), y), "bar before its value");
        ScreenColors.AssertNear(ScreenColors.Track, shot.Pixel((int)(bar.X + (bar.Width * 0.42f)), y), "bar after its value");
    }

    [SkippableTheory]
    [InlineData("zhCN")]
    [InlineData("enUS")]
    public void The_dialog_shows_its_message_and_both_captions(string locale)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable(), "No display for a window: run windowed tests under xvfb-run.");
        using var startup = new StartupPlayer(new RaylibBackend());
        using var strings = UpdateStrings.Use(locale);
        // The title is emptied and so can show no ink. The checks below leave it out by skipping
        // the first entry, so it has to stay first.
        var texts = new Dictionary<string, string>
        {
            ["Canvas/Prompt/Root/Panel/Title"] = "",
            ["Canvas/Prompt/Root/Panel/Desc"] = GameStrings.Format("UPDATE_DOWNLOAD_ASSET", TextUtils.ConvertFileSize(12_800_000), GameStrings.Get("UPDATE_INTERNET_WIFI")),
            ["Canvas/Prompt/Root/Panel/BtnYes/Text"] = GameStrings.Get("UPDATE_OK"),
            ["Canvas/Prompt/Root/Panel/BtnNo/Text"] = GameStrings.Get("UPDATE_CANCEL"),
        };
        foreach (var (path, text) in texts)
        {
            startup.Part<TextGraphic>(path).Value = text;
        }
        // The dialog's root starts inactive, and without this nothing of the dialog would be in
        // the shot.
        startup.ObjectAt("Canvas/Prompt/Root").SetActive(true);

        var shot = Capture(startup, locale);

        foreach (var path in texts.Keys.Skip(1))
        {
            var text = startup.Part<TextGraphic>(path);
            strings.AssertInLanguage(text.Value);
            AssertTextDrawn(shot, startup, path, text);
        }
        var panel = startup.ScreenRectOf("Canvas/Prompt/Root/Panel");
        ScreenColors.AssertNear(ScreenColors.Panel, shot.Pixel((int)panel.X + 4, (int)panel.Y + 4), "panel");
        var cancel = startup.ScreenRectOf("Canvas/Prompt/Root/Panel/BtnNo");
        ScreenColors.AssertNear(ScreenColors.Coral, shot.Pixel((int)cancel.X + 4, (int)cancel.Y + 4), "cancel button");
        Assert.NotNull(startup.ObjectAt("Canvas/Prompt/Root/Panel/BtnYes").GetComponent<Button>());
    }

    /// <summary>
    /// Runs three frames so that new texts and switched objects are laid out and drawn before the
    /// picture is saved. The name becomes the file name, in a folder that belongs to this case
    /// alone.
    /// </summary>
    private Screenshot Capture(StartupPlayer startup, string name)
    {
        startup.Player.RunFrames(3);
        var path = Path.Combine(_temp, name + ".png");
        Assert.True(startup.Player.Backend.SaveScreenshot(path));
        return Screenshot.Load(path);
    }

    // Ink across the box about as wide as the text's own layout, and enough of it: the text itself was drawn.
    private static void AssertTextDrawn(Screenshot shot, StartupPlayer startup, string path, TextGraphic text)
    {
        var box = startup.ScreenRectOf(path);
        // The pixel just inside the box's corner gives the background, and whatever differs from
        // it counts as ink. The text must therefore leave that corner free.
        var around = ScreenColors.At(shot, (int)box.X + 2, (int)box.Y + 2);
        var ink = shot.InkBounds(box, around);
        Assert.True(ink is not null, $"{path}: nothing drawn in {box}");
        // PreferredWidth is in canvas units, and the scale factor turns it into screen pixels. It
        // is capped at the box because a wrapped text can't be wider: 300 units at a scale of 1.5
        // are 450 pixels, but in a box of 400 the ink must measure 320 to 420.
        var expected = Math.Min(text.PreferredWidth * startup.Canvas.ScaleFactor, box.Width);
        Assert.InRange(ink.Value.Width, expected * 0.8f, expected * 1.05f);
        // Width alone could be met by a few stray marks far apart, so a minimum amount of ink is
        // required as well.
        Assert.True(shot.InkCount(box, around) > 150, $"{path}: too little ink for \"{text.Value}\"");
    }
}
