namespace Tidepool.Engine.Device;

/// <summary>
/// Reads the name a person gives the device's language setting: a language as the enumeration names it
/// ("Thai", "ChineseTraditional"), or a locale name of a language code and an optional region ("thTH",
/// "zh-TW", "pt_BR", "fr"). Chinese is traditional in Taiwan, Hong Kong and Macao and simplified elsewhere;
/// a well-formed locale of a language the device does not list is <see cref="SystemLanguage.Unknown"/>, as a
/// phone reports it.
/// </summary>
public static class SystemLanguageNames
{
    private static readonly Dictionary<string, SystemLanguage> s_byLanguageCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ar"] = SystemLanguage.Arabic,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["hu"] = SystemLanguage.Hungarian,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["nb"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ru"] = SystemLanguage.Russian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    private static readonly HashSet<string> s_traditionalChineseRegions = new(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO" };

    /// <exception cref="FormatException">Neither a language name nor a locale name; the message says what is accepted.</exception>
    public static SystemLanguage Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Enum.TryParse<SystemLanguage>(name, ignoreCase: true, out var named) && Enum.IsDefined(named) && !char.IsAsciiDigit(name[0]))
        {
            return named;
        }
        if (!IsLocaleName(name))
        {
            throw new FormatException(
                $"\"{name}\" is not a language: give a locale name such as zhCN, zhTW, enUS, thTH or fr-FR, or a language such as Thai");
        }
        var language = name[..2];
        var region = name.Length > 2 ? name[^2..] : "";
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return s_traditionalChineseRegions.Contains(region) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return s_byLanguageCode.GetValueOrDefault(language, SystemLanguage.Unknown);
    }

    // A language code, then optionally a region: in capitals right after it, or after '-' or '_'.
    private static bool IsLocaleName(string name) => name.Length switch
    {
        2 => IsLetters(name),
        4 => IsLetters(name[..2]) && name[2..].All(char.IsAsciiLetterUpper),
        5 => IsLetters(name[..2]) && name[2] is '-' or '_' && IsLetters(name[3..]),
        _ => false,
    };

    private static bool IsLetters(string text) => text.All(char.IsAsciiLetter);
}
