/*
 * Follows a language option from parsing to the start-up scene: it becomes the device profile's
 * language, InitLocale decides the locale from it, and the strings and logo must agree. The
 * language, string table and asset variants are class-wide state, so they are cleared around each
 * case and the class belongs to the collection that runs alone.
 */
using GameInit_AOT;
using Orvik;
using Tidepool.Engine.UI;

namespace Tidepool.Client.Tests.Startup;

/// <summary>The client's language option sets the phone's language, and a first start speaks it on the start-up scene.</summary>
[Collection(FrameworkStateCollection.Name)]
public sealed class LanguageOptionTests : IDisposable
{
    private const string Logos = "Canvas/Loading/logo";

    // As a new process has it: no language decided and no "UPDATE" table yet (in-process client runs leave both).
    public LanguageOptionTests()
    {
        LanguagesSetting.Reset();
        UpdateStrings.Forget();
    }

    public void Dispose()
    {
        // Undoes what InitLocale and the string loading left behind, so later tests in this
        // process start undecided.
        LanguagesSetting.Reset();
        AssetBundleManager.activeVariants = null;
        UpdateStrings.Forget();
        global::Orvik.Localization.SetLocale(global::Orvik.Localization.DEFAULT_LOCALE);
    }


    /// <summary>
    /// French is a known language but not an offered one, so it falls back to enUS.
    /// </summary>
    [Theory]
    [InlineData("zhTW", Locale.zhTW)]
    [InlineData("th-TH", Locale.thTH)]
    [InlineData("enUS", Locale.enUS)]
    [InlineData("frFR", Locale.enUS)]
    public void A_first_start_speaks_the_phone_language_and_shows_its_logo(string option, Locale expected)
    {
        var profile = ClientProgram.Profile(ClientOptions.Parse(["--language", option]));
        using var startup = new StartupPlayer(profile: profile);
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_Common();
        Vars.RefreshVars();

        // Needs the player, device settings, file adapter and variables set up above.
        LanguagesSetting.InitLocale();

        Assert.Equal(expected.ToString(), LanguagesSetting.Language);
        Assert.Equal(expected.ToString(), startup.Player.Preferences.GetString(LanguagesSetting.PrefKey));
        Assert.True(GameStrings.LoadCategory("UPDATE"));
        var table = new GameStringTable();
        Assert.True(table.Load("UPDATE", expected));
        // The expected text comes from a table loaded directly for the locale, so rewording a
        // string does not break the test.
        Assert.Equal(table.Get("UPDATE_OK"), GameStrings.Get("UPDATE_OK"));
        var shown = startup.ObjectAt(Logos).Transform.Children.Where(logo => logo.SceneObject.ActiveSelf).Select(logo => logo.SceneObject.Name);
        // Exactly one logo may be active, named after the locale in lower case: zhTW shows "zhtw".
        Assert.Equal([expected.ToString().ToLowerInvariant()], shown);
        Assert.True(startup.Part<RawImage>($"{Logos}/{expected.ToString().ToLowerInvariant()}").Texture is not null);
    }
}
