namespace GameInit_AOT;

// What a language menu and text layout need: display names, localized fonts, word spacing.
public static partial class LanguagesSetting
{
    public static string GetLangShowText(string langCode) => langCode switch
    {
        "zhCN" => "简体中文",
        "zhTW" => "繁體中文",
        "thTH" => "泰文",
        "enUS" => "English",
        _ => "未定义补充",
    };

    /// <summary>Whether the font name carries an offered language code, so a localized font replaces it.</summary>
    public static bool CheckNeedLocalizationFont(string oldFontName)
    {
        foreach (var code in GetLanguageList())
        {
            // An empty piece of the list (two separators in a row) would match every font.
            if (code.Length > 0 && oldFontName.Contains(code, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Blanks around a word for languages that separate words by blanks; Chinese text stays as it is.</summary>
    public static string CheckWordSpaceSeperator(string str, bool prefix, bool postfix)
    {
        if (IsChineseLanguage || (!prefix && !postfix))
        {
            return str;
        }
        return (prefix ? " " : "") + str + (postfix ? " " : "");
    }
}
