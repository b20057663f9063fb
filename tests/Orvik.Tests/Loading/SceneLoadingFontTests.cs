/*
 * Checks that setting a state also gives the text the font of the current language, taken from a
 * fonts bundle. Ready writes a bundle with the named fonts, readies the device, fixes the language
 * to enUS and builds the screen. The text changes at once while the font arrives some frames
 * later, so the tests run the player before comparing fonts.
 */
using GameInit_AOT;
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Text;
using Tidepool.Engine.UI;
using Tidepool.Orvik.Tests.Assets.Loader;
using Tidepool.Orvik.Tests.Assets.Typed;

namespace Tidepool.Orvik.Tests.Loading;

public sealed class SceneLoadingFontTests : IDisposable
{
    private const string FontsBundle = "fonts.bundle";

    private readonly LoaderTestDevice _device = new();
    /// <summary>
    /// The same bytes serve for each font, so only the asset name tells them apart.
    /// </summary>
    private readonly byte[] _fontBytes = File.ReadAllBytes(Path.Combine(GameContentBundles.FindRoot(), "game/package/assets/Fonts/Loma.ttf"));

    public void Dispose() => _device.Dispose();

    private LoadingScreen Ready(params string[] fonts)
    {
        var writer = new BundleWriter(FontsBundle);
        foreach (var font in fonts)
        {
            writer.Add(font, AssetKind.Font, _fontBytes);
        }
        _device.Bundles.WriteManifest(ManifestBundle.For(FontsBundle, _device.Bundles.WriteBundle(writer)));
        _device.Ready();
        // InitLocale reads this preference, so it has to be stored first.
        _device.Bundles.Player.Preferences.SetString(LanguagesSetting.PrefKey, "enUS");
        LanguagesSetting.InitLocale();
        return new LoadingScreen(_device.Bundles.Player);
    }

    private Text StateLine(LoadingScreen screen) => screen.Root.Transform.Find("State")!.SceneObject.GetComponent<Text>()!;

    /// <summary>
    /// The current font's name decides: "Heading-Bold" leads to enUS_Bold, and no font at all leads
    /// to the plain enUS.
    /// </summary>
    [Theory]
    [InlineData(null, "enUS")]
    [InlineData("Heading-Bold", "enUS_Bold")]
    public void A_text_takes_the_language_font_from_the_fonts_bundle_keeping_bold_bold(string? currentFont, string expected)
    {
        var screen = Ready("enUS", "enUS_Bold");
        var state = StateLine(screen);
        state.Font = currentFont is null ? null : FontFace.Load(currentFont, _fontBytes);

        screen.Component.SetState("UPDATE_SERVERLIST");
        Assert.Equal(GameStrings.Get("UPDATE_SERVERLIST"), state.Value);
        _device.RunUntil(() => state.Font?.Name == expected);

        Assert.Same(AssetCache.Find(FontsBundle, expected, false)?.assetObject, state.Font);
    }

    [Fact]
    public void A_font_that_does_not_load_leaves_the_text_font_as_it_was()
    {
        // The bundle holds only zhCN while the language is enUS, so the wanted font can't be
        // found.
        var screen = Ready("zhCN");
        var state = StateLine(screen);
        var own = FontFace.Load("Own", _fontBytes);
        state.Font = own;

        screen.Component.SetState("UPDATE_SERVERLIST");
        // There is no change to wait for, so a fixed number of frames gives the failed load time
        // to do any harm.
        _device.Bundles.Player.RunFrames(30);

        Assert.Same(own, state.Font);
        Assert.Equal(GameStrings.Get("UPDATE_SERVERLIST"), state.Value);
    }
}
