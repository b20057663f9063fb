/*
 * Checks the framework locale kept by LocaleManager: its culture names, setting it by value or by
 * name, the foreign and input method locales, and where Initialize takes it from. It also checks
 * the localized paths that FileUtils builds. The locale is shared static state, so a test that
 * changes it first creates a StringsTestDevice, which resets that state at both ends. The tests
 * that only convert names or paths pass everything in and need no device.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using LocaleManager = global::Orvik.Localization;

namespace Tidepool.Orvik.Tests.Localization;

public sealed class LocalizationTests
{
    [Theory]
    [InlineData(Locale.zhCN, "zh-CN")]
    [InlineData(Locale.ptBR, "pt-BR")]
    [InlineData(Locale.thTH, "th-TH")]
    public void Locales_convert_to_culture_names(Locale locale, string culture)
    {
        // The overload for the enum and the one for text must agree, so zhCN gives zh-CN either
        // way.
        Assert.Equal(culture, LocaleManager.ConvertLocaleToDotNet(locale));
        Assert.Equal(culture, LocaleManager.ConvertLocaleToDotNet(locale.ToString()));
    }

    /// <summary>
    /// en1A has the four characters of a locale name but a digit among them. A check of the length
    /// alone would turn it into en-1A.
    /// </summary>
    [Theory]
    [InlineData("en", "en")]
    [InlineData("", "")]
    [InlineData("zh-CN", "zh-CN")]
    [InlineData("en1A", "en1A")]
    public void Texts_that_are_not_locale_names_are_given_back_as_they_are(string text, string culture) =>
        Assert.Equal(culture, LocaleManager.ConvertLocaleToDotNet(text));

    [Fact]
    public void Every_locale_has_a_culture()
    {
        using var device = new StringsTestDevice();
        foreach (var locale in Enum.GetValues<Locale>())
        {
            LocaleManager.SetLocale(locale);
            // A new Locale value also needs a culture that .NET can create under the converted
            // name, or this loop fails.
            Assert.Equal(LocaleManager.ConvertLocaleToDotNet(locale), LocaleManager.GetCultureInfo()!.Name);
        }
    }

    /// <summary>
    /// The name must match with its case, and a number is refused too, although .NET's enum parsing
    /// would accept 2.
    /// </summary>
    [Theory]
    [InlineData("enUS", true, Locale.enUS)]
    [InlineData("zhcn", false, Locale.thTH)]
    [InlineData("2", false, Locale.thTH)]
    [InlineData("xxXX", false, Locale.thTH)]
    [InlineData("", false, Locale.thTH)]
    public void Only_an_exact_locale_name_sets_the_locale(string name, bool accepted, Locale expected)
    {
        using var device = new StringsTestDevice();
        // A refused name must leave this locale in place, so the refused rows expect thTH.
        LocaleManager.SetLocale(Locale.thTH);
        Assert.Equal(accepted, LocaleManager.SetLocaleName(name));
        Assert.Equal(expected, LocaleManager.GetLocale());
        Assert.Equal(expected.ToString(), LocaleManager.GetLocaleName());
    }

    [Fact]
    public void Foreign_locales_are_all_but_the_home_locale()
    {
        using var device = new StringsTestDevice();
        // zhCN is the home locale, so it is the one value missing from the foreign list.
        Assert.Equal(Enum.GetValues<Locale>().Length - 1, LocaleManager.GetForeignLocales().Count);
        Assert.DoesNotContain(Locale.zhCN, LocaleManager.GetForeignLocales());
        Assert.Equal("zhTW", LocaleManager.GetForeignLocaleNames()[0]);
        Assert.True(LocaleManager.IsForeignLocaleName("enUS"));
        Assert.False(LocaleManager.IsForeignLocaleName("zhCN"));
        // An unknown name answers false and logs an exception instead of throwing it to the
        // caller.
        Assert.False(LocaleManager.IsForeignLocaleName("Klingon"));
        Assert.Contains(device.Messages, m => m.Kind == LogKind.Exception && m.Message.Contains("Klingon", StringComparison.Ordinal));
    }

    /// <summary>
    /// koKR counts as an input method locale together with the two Chinese ones, while jaJP does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(Locale.zhCN, true)]
    [InlineData(Locale.zhTW, true)]
    [InlineData(Locale.koKR, true)]
    [InlineData(Locale.jaJP, false)]
    [InlineData(Locale.enUS, false)]
    public void Input_method_locales(Locale locale, bool ime)
    {
        using var device = new StringsTestDevice();
        LocaleManager.SetLocale(locale);
        Assert.Equal(ime, LocaleManager.IsIMELocale());
    }

    /// <summary>
    /// On android a usable LOCALE option beats client.config. The number 2 is accepted here and
    /// gives enUS, although SetLocaleName refuses it. A bad option falls through to the config, and
    /// a bad or missing config ends at zhCN. On windows the option is not used, so thTH there still
    /// gives zhCN.
    /// </summary>
    public static TheoryData<string, string?, string?, Locale> Initializations => new()
    {
        // device profile, options.txt, client.config's Localization.Locale, expected locale
        { "android", "LOCALE=thTH\n", "enUS", Locale.thTH },
        { "android", "LOCALE=2\n", null, Locale.enUS },
        { "android", "LOCALE=Klingon\n", "ruRU", Locale.ruRU },
        { "android", null, "ruRU", Locale.ruRU },
        { "android", null, "bogus", Locale.zhCN },
        { "android", null, null, Locale.zhCN },
        { "windows", "LOCALE=thTH\n", null, Locale.zhCN },
    };

    [Theory]
    [MemberData(nameof(Initializations))]
    public void Initialize_takes_the_locale_from_the_options_on_phones_and_else_from_client_config(string profile, string? options, string? configLocale, Locale expected)
    {
        var assets = new Dictionary<string, string>();
        if (configLocale is not null)
        {
            assets[Vars.CONFIG_FILE_NAME] = "[Localization]\nLocale = " + configLocale + "\n";
        }
        using var device = new StringsTestDevice(assets, DeviceProfile.Named(profile));
        if (options is not null)
        {
            // The file has to exist before LocalOptions.Initialize runs below, or the option would
            // not be known when the locale is chosen.
            File.WriteAllText(Path.Combine(device.PersistentData, LocalOptions.OPTIONS_FILE_NAME), options);
        }
        LocalOptions.Get().Initialize();
        // No row expects deDE, so the locale found at the end must have been set by Initialize.
        LocaleManager.SetLocale(Locale.deDE);
        LocaleManager.Initialize();
        Assert.Equal(expected, LocaleManager.GetLocale());
    }

    [Fact]
    public void Before_the_options_are_initialised_the_client_config_decides()
    {
        using var device = new StringsTestDevice(new Dictionary<string, string> { [Vars.CONFIG_FILE_NAME] = "[Localization]\nLocale = plPL\n" });
        // The file is there, but LocalOptions.Initialize is never called, so its thTH must not win
        // over plPL from the config.
        File.WriteAllText(Path.Combine(device.PersistentData, LocalOptions.OPTIONS_FILE_NAME), "LOCALE=thTH\n");
        LocaleManager.Initialize();
        Assert.Equal(Locale.plPL, LocaleManager.GetLocale());
    }

    /// <summary>
    /// A zhCN folder is swapped for the folder of the locale; a path without one gets the new
    /// folder just before the file name. When nothing remains in front of it, the result begins
    /// with a slash, as in /enUS/logo.png.
    /// </summary>
    [Theory]
    [InlineData(Locale.enUS, "Strings/zhCN/UPDATE.txt", "Strings/enUS/UPDATE.txt")]
    [InlineData(Locale.thTH, "ui/zhCN/logo.png", "ui/thTH/logo.png")]
    [InlineData(Locale.zhTW, "ui/common/logo.png", "ui/common/zhTW/logo.png")]
    [InlineData(Locale.enUS, "logo.png", "/enUS/logo.png")]
    [InlineData(Locale.enUS, "zhCN/logo.png", "/enUS/logo.png")]
    public void Localized_paths_replace_a_home_locale_folder_or_add_one(Locale locale, string path, string expected)
    {
        Assert.Equal(expected, FileUtils.MakeLocalizedPathFromSourcePath(locale, path));
    }
}
