/*
 * Checks the layout, first state and texts of the start-up scene, which has a loading screen and a
 * yes/no dialog. Each test starts the scene in its own StartupPlayer and finds objects by their
 * path under Canvas; SceneLoading.Get() is asked only after that player exists. The layout test
 * runs once for each known device profile, while the others keep the player's default profile. The
 * language test also loads a string table through UpdateStrings, which changes static state and
 * puts it back when disposed.
 */
using GameInit_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using System.Text;
using Tidepool.Engine.Text;
using Tidepool.Engine.UI;
using TextGraphic = Tidepool.Engine.UI.Text;

namespace Tidepool.Client.Tests.Startup;

public class StartupSceneTests
{
    /// <summary>
    /// Paths below Canvas/Loading. Of the logos only the default one is listed, as it is the one
    /// switched on when the scene starts.
    /// </summary>
    private static readonly string[] s_loadingParts =
        ["Background", "logo/default", "Tip", "Tip/Text", "State", "Progress", "LoadingText"];

    /// <summary>
    /// Paths below Canvas/Prompt/Root. That object starts inactive and the layout test does not
    /// switch it on, so these rectangles are measured on a hidden dialog.
    /// </summary>
    private static readonly string[] s_dialogParts =
        ["Shade", "Panel", "Panel/Title", "Panel/Desc", "Panel/BtnYes", "Panel/BtnYes/Text", "Panel/BtnNo", "Panel/BtnNo/Text"];

    /// <summary>
    /// A profile added to KnownNames becomes a further case here without a change to the tests.
    /// </summary>
    public static TheoryData<string> Profiles => [.. DeviceProfile.KnownNames];

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Every_part_of_the_loading_screen_and_the_dialog_lies_on_the_screen_of_each_profile(string profile)
    {
        using var startup = new StartupPlayer(profile: DeviceProfile.Named(profile));
        var screen = new Rect(0, 0, startup.Player.Profile.ScreenWidth, startup.Player.Profile.ScreenHeight);
        var parts = s_loadingParts.Select(p => "Canvas/Loading/" + p).Concat(s_dialogParts.Select(p => "Canvas/Prompt/Root/" + p));
        foreach (var path in parts)
        {
            var rect = startup.ScreenRectOf(path);
            Assert.True(rect.Width > 0 && rect.Height > 0, $"{path} is empty on {profile}");
            // Right and bottom edges may overshoot by half a pixel, which absorbs rounding when
            // the layout is scaled: on a screen 2340 wide, an edge at 2340.4 passes and one at
            // 2340.6 fails. Left and top get no such margin.
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= screen.Right + 0.5f && rect.Bottom <= screen.Bottom + 0.5f, $"{path} at {rect} is off the {profile} screen");
        }
        var yes = startup.ScreenRectOf("Canvas/Prompt/Root/Panel/BtnYes");
        var no = startup.ScreenRectOf("Canvas/Prompt/Root/Panel/BtnNo");
        // "No" stands to the left of "Yes", and the comparison is strict, so buttons that merely
        // touch fail too.
        Assert.True(no.Right < yes.X, $"the buttons overlap on {profile}");
        var state = startup.ScreenRectOf("Canvas/Loading/State");
        var bar = startup.ScreenRectOf("Canvas/Loading/Progress");
        var tipLine = startup.ScreenRectOf("Canvas/Loading/LoadingText");
        // Y grows downwards, so this fixes the order from the top: state line, bar, tip line.
        // Touching edges are allowed.
        Assert.True(state.Bottom <= bar.Y && bar.Bottom <= tipLine.Y, $"state line, bar and tip line overlap on {profile}");
    }

    [Fact]
    public void The_scene_starts_with_the_loading_screen_shown_the_default_logo_and_the_dialog_hidden()
    {
        using var startup = new StartupPlayer();
        Assert.NotNull(SceneLoading.Get());
        Assert.True(startup.ObjectAt("Canvas/Loading/logo/default").ActiveInHierarchy);
        foreach (var logo in new[] { "zhcn", "zhtw", "enus", "thth" })
        {
            // ActiveSelf reads the object's own switch, so a logo can't pass just because a parent
            // is hidden.
            Assert.False(startup.ObjectAt("Canvas/Loading/logo/" + logo).ActiveSelf);
        }
        Assert.True(startup.ObjectAt("Canvas/Prompt").ActiveInHierarchy);
        // The dialog is hidden by its Root child alone; Canvas/Prompt itself stays active.
        Assert.False(startup.ObjectAt("Canvas/Prompt/Root").ActiveSelf);
        foreach (var button in new[] { "BtnYes", "BtnNo" })
        {
            Assert.NotNull(startup.ObjectAt($"Canvas/Prompt/Root/Panel/{button}").GetComponent<Button>());
            Assert.NotNull(startup.ObjectAt($"Canvas/Prompt/Root/Panel/{button}/Text").GetComponent<TextGraphic>());
        }
    }

    [Fact]
    public void The_loading_screen_of_the_scene_drives_its_state_line_bar_and_tip_area()
    {
        using var startup = new StartupPlayer();
        var loading = SceneLoading.Get()!;
        var state = startup.Part<TextGraphic>("Canvas/Loading/State");
        var bar = startup.Part<Slider>("Canvas/Loading/Progress");
        var tip = startup.ObjectAt("Canvas/Loading/Tip");

        loading.BeginDownload(null);
        startup.Player.RunFrame();
        Assert.True(tip.ActiveSelf);
        Assert.Equal(GameStrings.Get("UPDATE_TIP"), startup.Part<TextGraphic>("Canvas/Loading/Tip/Text").Value);

        // No frame runs between this call and the two checks, so SetState has to write the line
        // and hide the tip area at once.
        loading.SetState("UPDATE_GET_VERSION");
        Assert.Equal(GameStrings.Get("UPDATE_GET_VERSION"), state.Value);
        Assert.False(tip.ActiveSelf);

        // Before the bundles are ready the batch progress is 0, so the bar stays at the start of the slice.
        loading.BeginLoading(null, 0.4f, 0.6f, autoFillLastEnd: false);
        startup.Player.RunFrames(3);
        Assert.Equal(0.4f, bar.Value, 5);
        // The text is given the bar's overall value, 0.4, and not the progress within the slice,
        // which is 0.
        Assert.Equal(GameStrings.Format("UPDATE_LOADING", 0.4f), state.Value);
    }

    [Theory]
    [InlineData("zhCN")]
    [InlineData("zhTW")]
    [InlineData("enUS")]
    [InlineData("thTH")]
    public void The_longest_texts_of_each_language_fit_their_boxes_with_a_glyph_for_every_character(string locale)
    {
        using var startup = new StartupPlayer();
        // Made after the player, because the table comes from the running player's package, and
        // disposed before it, as using variables are released in reverse order.
        using var strings = UpdateStrings.Use(locale);
        var network = GameStrings.Get("UPDATE_INTERNET_VIACARRIER");
        // 1023 << 20 is 1,072,693,248, which still fits an int. A path may occur twice: each text
        // is put into the same component in turn and measured before the next replaces it.
        var texts = new (string Path, string Text)[]
        {
            ("Canvas/Loading/State", GameStrings.Format("UPDATE_DOWNLOADING_APK", 0.99f, TextUtils.ConvertFileSize(1023 << 20), TextUtils.ConvertFileSize(1023 << 20))),
            ("Canvas/Loading/State", GameStrings.Get("UPDATE_DECOMPRESS_ZIP")),
            ("Canvas/Loading/Tip/Text", GameStrings.Get("UPDATE_TIP")),
            ("Canvas/Prompt/Root/Panel/Desc", GameStrings.Format("UPDATE_DOWNLOAD_APK", TextUtils.ConvertFileSize(1023 << 20), network)),
            ("Canvas/Prompt/Root/Panel/Desc", GameStrings.Get("UPDATE_TO_ANDROIDSTORE")),
            ("Canvas/Prompt/Root/Panel/BtnYes/Text", GameStrings.Get("UPDATE_OK")),
            ("Canvas/Prompt/Root/Panel/BtnNo/Text", GameStrings.Get("UPDATE_CANCEL")),
        };
        foreach (var (path, value) in texts)
        {
            strings.AssertInLanguage(value);
            var text = startup.Part<TextGraphic>(path);
            text.Value = value;
            // The text's own font is asked first and the player's fallback fonts after it.
            var chain = new FontChain([text.Font!, .. startup.Player.Interface.FallbackFonts]);
            // Runes rather than chars, so a character stored as a surrogate pair is looked up
            // once, as a whole.
            foreach (var rune in value.EnumerateRunes())
            {
                Assert.True(Rune.IsWhiteSpace(rune) || chain.FaceFor(rune.Value, FontChain.IsCjk(rune.Value)).HasGlyph(rune.Value), $"no glyph for {rune} in {path}");
            }
            var box = startup.Canvas.GetRect(startup.ObjectAt(path).RectTransform!);
            // A wrapping text takes the box's width, so only its height can fail. One that doesn't
            // wrap must fit on its line: in a box 400 wide, a preferred width of 420 fails.
            var width = text.Wrap ? box.Width : text.PreferredWidth;
            Assert.True(width <= box.Width && text.PreferredHeight <= box.Height, $"\"{value}\" does not fit {path} ({text.PreferredWidth} x {text.PreferredHeight} in {box})");
        }
    }
}
