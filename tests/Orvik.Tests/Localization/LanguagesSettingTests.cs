/*
 * Checks how LanguagesSetting chooses, stores and switches the language, from the [Localization]
 * section of client.config, the system language and the stored preference. Start puts the config
 * text into a device's package, and InitLocale then makes the choice. The results are read back
 * from the preferences, from LanguagesSetting and from LocaleManager, which must agree after a
 * first start but may differ after a switch. The tests of display names and of the system language
 * map need no device.
 */
using GameInit_AOT;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using LocaleManager = global::Orvik.Localization;

namespace Tidepool.Orvik.Tests.Localization;

public sealed class LanguagesSettingTests
{
    /// <summary>
    /// The pattern of the logged error: the wanted language, the offered list, then the language
    /// used instead. Wanting jaJP from zhCN|enUS gives zhCN, the first one offered.
    /// </summary>
    private const string NotOffered = "target default Language: ({0}) didn't contain in LanguageList: ({1}), use ({2}) as default language";

    /// <summary>
    /// With Auto = true the system language beats Locale: a Thai system gets thTH although Locale
    /// says zhCN, and German maps to enUS. Without Auto, Locale decides, and if it is empty or
    /// absent the first offered language is taken without an error. A wanted language outside the
    /// list also falls back to the first one, but logs the error. With no config at all, even a
    /// Thai system gets enUS.
    /// </summary>
    public static TheoryData<string?, SystemLanguage, string, string?> FirstStarts => new()
    {
        // [Localization] lines of client.config, system language, stored language, expected Error line
        { "Languages = zhCN|enUS\nLocale =\nAuto = false", SystemLanguage.ChineseTraditional, "zhCN", null },
        { "Languages = zhCN|enUS\nLocale =\nAuto = true", SystemLanguage.ChineseTraditional, "zhCN", string.Format(NotOffered, "zhTW", "zhCN|enUS", "zhCN") },
        { "Languages = zhCN|zhTW|enUS|thTH\nLocale = zhCN\nAuto = true", SystemLanguage.Thai, "thTH", null },
        { "Languages = zhCN|zhTW|enUS|thTH\nLocale = zhCN\nAuto = true", SystemLanguage.German, "enUS", null },
        { "Languages = zhCN|zhTW|enUS|thTH\nLocale = zhCN\nAuto = true", SystemLanguage.Chinese, "zhCN", null },
        { "Languages = zhCN|zhTW|enUS|thTH\nLocale = zhTW\nAuto = false", SystemLanguage.Thai, "zhTW", null },
        { "Languages =  thTH | enUS \nAuto = off", SystemLanguage.English, "thTH", null },
        { "Languages = zhCN|enUS\nLocale = jaJP", SystemLanguage.English, "zhCN", string.Format(NotOffered, "jaJP", "zhCN|enUS", "zhCN") },
        { null, SystemLanguage.Thai, "enUS", null },
    };

    [Theory]
    [MemberData(nameof(FirstStarts))]
    public void The_first_start_stores_the_language_from_client_config_and_the_system(string? config, SystemLanguage system, string stored, string? error)
    {
        using var device = Start(config, system);
        LanguagesSetting.InitLocale();
        Assert.Equal(stored, device.Player.Preferences.GetString(LanguagesSetting.PrefKey));
        Assert.Equal(stored, LanguagesSetting.Language);
        Assert.Equal(stored, LocaleManager.GetLocaleName());
        // A null error means that no Error line at all may appear in the Localization category.
        Assert.Equal(error is null ? [] : [error], device.Lines("Localization", LogKind.Error));
    }

    [Fact]
    public void A_stored_language_decides_later_starts_and_InitLocale_runs_once()
    {
        using var device = Start("Languages = zhCN|enUS", SystemLanguage.English);
        // Written before InitLocale, this stands for an earlier start. Since enUS is not the first
        // offered language, getting it shows that the preference decided.
        device.Player.Preferences.SetString(LanguagesSetting.PrefKey, "enUS");
        LanguagesSetting.InitLocale();
        Assert.Equal("enUS", LanguagesSetting.Language);
        Assert.Equal(Locale.enUS, LanguagesSetting.LanguageEnum);

        device.Player.Preferences.SetString(LanguagesSetting.PrefKey, "zhCN");
        // The second call must not read the changed preference again, so the language stays enUS.
        LanguagesSetting.InitLocale();
        Assert.Equal("enUS", LanguagesSetting.Language);
    }

    [Fact]
    public void A_stored_language_that_is_no_locale_leaves_the_framework_locale()
    {
        using var device = Start("Languages = zhCN|enUS", SystemLanguage.English);
        device.Player.Preferences.SetString(LanguagesSetting.PrefKey, "pirate");
        // Neither the config nor the system language would lead to thTH, so finding it afterwards
        // shows that InitLocale left the locale alone.
        LocaleManager.SetLocale(Locale.thTH);
        LanguagesSetting.InitLocale();
        Assert.Equal("pirate", LanguagesSetting.Language);
        Assert.Equal(Locale.thTH, LocaleManager.GetLocale());
    }

    [Fact]
    public void The_offered_list_is_trimmed_and_keeps_empty_pieces()
    {
        using var device = Start("Languages =  zhCN |  | enUS", SystemLanguage.English);
        // The list is split at each bar and every piece is trimmed, so the blank middle piece
        // stays as an empty string. The raw value below is trimmed at its ends only.
        Assert.Equal(["zhCN", "", "enUS"], LanguagesSetting.GetLanguageList());
        Assert.Equal("zhCN |  | enUS", LanguagesSetting.GetLanguageListVarValue());
        Assert.Equal("zhCN", LanguagesSetting.GetConfigDefaultLanugage());
        Assert.False(LanguagesSetting.CheckNeedLocalizationFont("Arial"));
        Assert.True(LanguagesSetting.CheckNeedLocalizationFont("Hei_zhCN"));
    }

    /// <summary>
    /// Two cases return false: zhCN is already the current language and logs nothing, while thTH is
    /// not offered and logs an error.
    /// </summary>
    [Theory]
    [InlineData("zhCN", false, null)]
    [InlineData("enUS", true, null)]
    [InlineData("thTH", false, "targetLanguage (thTH) Didn't contain in Language List (zhCN|enUS)")]
    public void CheckSetLanguage_switches_only_to_another_offered_language(string lang, bool switched, string? error)
    {
        using var device = Start("Languages = zhCN|enUS\nLocale = zhCN", SystemLanguage.English);
        LanguagesSetting.InitLocale();
        // Sets the bundle variants for zhCN, so that the last assertion can show that a switch
        // leaves them as they were.
        LanguagesSetting.SetLocaleVariants();
        // Drops what the start logged, so that only lines from CheckSetLanguage are compared.
        device.Messages.Clear();

        Assert.Equal(switched, LanguagesSetting.CheckSetLanguage(lang));
        var expected = switched ? lang : "zhCN";
        Assert.Equal(expected, LanguagesSetting.Language);
        Assert.Equal(expected, device.Player.Preferences.GetString(LanguagesSetting.PrefKey));
        Assert.Equal(error is null ? [] : [error], device.Lines("Localization", LogKind.Error));
        // The locale and the bundle variants follow on the next start.
        Assert.Equal(Locale.zhCN, LocaleManager.GetLocale());
        Assert.Equal(["zhcn"], AssetBundleManager.activeVariants!);
    }

    [Theory]
    [InlineData("enUS", true, true, " word ")]
    [InlineData("enUS", true, false, " word")]
    [InlineData("enUS", false, true, "word ")]
    [InlineData("enUS", false, false, "word")]
    [InlineData("zhTW", true, true, "word")]
    [InlineData("zhCN", true, true, "word")]
    public void Word_spacing_adds_blanks_outside_Chinese(string lang, bool prefix, bool postfix, string expected)
    {
        // With a single offered language and no Locale or Auto line, InitLocale must take that
        // language as the first in the list.
        using var device = Start("Languages = " + lang, SystemLanguage.English);
        LanguagesSetting.InitLocale();
        Assert.Equal(expected, LanguagesSetting.CheckWordSpaceSeperator("word", prefix, postfix));
        Assert.Equal(lang == "zhCN", LanguagesSetting.IsSimplified);
        Assert.Equal(lang.StartsWith("zh", StringComparison.Ordinal), LanguagesSetting.IsChineseLanguage);
    }

    /// <summary>
    /// ruRU has no name of its own here and gets the general fallback text.
    /// </summary>
    [Theory]
    [InlineData("zhCN", "简体中文")]
    [InlineData("zhTW", "繁體中文")]
    [InlineData("thTH", "泰文")]
    [InlineData("enUS", "English")]
    [InlineData("ruRU", "未定义补充")]
    public void Languages_have_display_names(string code, string name) => Assert.Equal(name, LanguagesSetting.GetLangShowText(code));

    /// <summary>
    /// Plain Chinese counts as simplified, and a system language without a mapping, Unknown
    /// included, becomes enUS.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "zhCN")]
    [InlineData(SystemLanguage.ChineseSimplified, "zhCN")]
    [InlineData(SystemLanguage.ChineseTraditional, "zhTW")]
    [InlineData(SystemLanguage.Thai, "thTH")]
    [InlineData(SystemLanguage.Japanese, "enUS")]
    [InlineData(SystemLanguage.Unknown, "enUS")]
    public void System_languages_map_to_language_codes(SystemLanguage system, string code) => Assert.Equal(code, LanguagesSetting.GetLang(system));

    /// <summary>
    /// Makes an android device with the given system language; the caller must dispose it. Null
    /// leaves client.config out of the package, which is a different case from a file with an empty
    /// section. The header is added here, so callers pass only the lines below it.
    /// </summary>
    private static StringsTestDevice Start(string? localization, SystemLanguage system)
    {
        var assets = new Dictionary<string, string>();
        if (localization is not null)
        {
            assets[Vars.CONFIG_FILE_NAME] = "[Localization]\n" + localization + "\n";
        }
        return new StringsTestDevice(assets, DeviceProfile.Named("android") with { SystemLanguage = system });
    }
}
