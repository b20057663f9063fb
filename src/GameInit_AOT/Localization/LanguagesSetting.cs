using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Device;

#pragma warning disable IDE1006 // the field and method names keep the framework's established spellings

namespace GameInit_AOT;

/// <summary>
/// The player's language: chosen on first start from the offered languages, the configured default and
/// optionally the system language, then kept in the stored preference "Locale". Once decided it also selects
/// the language's bundle variant and logo.
/// </summary>
public static partial class LanguagesSetting
{
    public const string PrefKey = "Locale";
    public const string languageListVarKeyWord = "Localization.Languages";

    private const string DEFAULT_LANGUAGE_LIST = "enUS";
    private const char LANGUAGE_LIST_SEPARATOR = '|';

    private static readonly VarKey s_configLocaleVar = Vars.Key("Localization.Locale");
    private static readonly VarKey s_autoVar = Vars.Key("Localization.Auto");
    private static readonly List<string> _languageList = [];

    private static bool initedLanguage;

    /// <summary>The current language code, such as "zhCN"; null until <see cref="InitLocale"/> ran.</summary>
    public static string? Language { get; private set; }

    public static bool IsSimplified => Language == "zhCN";

    public static bool IsChineseLanguage => Language?.StartsWith("zh", StringComparison.Ordinal) == true;

    /// <exception cref="ArgumentException">The language is not a locale name.</exception>
    public static Locale LanguageEnum => Enum.Parse<Locale>(Language ?? "", ignoreCase: true);

    private static Player CurrentPlayer => Player.Current ?? throw new InvalidOperationException("The language setting needs a running player, and none is running.");

    /// <summary>Decides the language once per process: the stored one, or on first start the target default.</summary>
    public static void InitLocale()
    {
        if (initedLanguage)
        {
            return;
        }
        var preferences = CurrentPlayer.Preferences;
        if (!preferences.HasKey(PrefKey))
        {
            preferences.SetString(PrefKey, GetTargetDefaultLanguage());
        }
        Language = preferences.GetString(PrefKey);
        Log.Localization.Debug("InitLocale : CurrentLanugage ({0})", Language);
        SetLocale();
        // Bundles of the language's variant are chosen from now on, and the loading screen shows its logo.
        SetLocaleVariants();
        SceneLoading.Get()?.InitLogo();
        initedLanguage = true;
    }

    /// <summary>The offered languages of "Localization.Languages", read once.</summary>
    public static List<string> GetLanguageList()
    {
        if (_languageList.Count == 0)
        {
            foreach (var code in GetLanguageListVarValue().Split(LANGUAGE_LIST_SEPARATOR))
            {
                _languageList.Add(code.Trim());
            }
            Log.Localization.Debug("LanguagesList : ({0}), language Count:({1})", string.Join(",", _languageList), _languageList.Count);
        }
        return _languageList;
    }

    public static string GetLanguageListVarValue() => Vars.Key(languageListVarKeyWord).GetStr(DEFAULT_LANGUAGE_LIST);

    /// <summary>"Localization.Locale" when set, else the first offered language.</summary>
    public static string GetConfigDefaultLanugage()
    {
        var configured = s_configLocaleVar.GetStr("");
        return configured.Length > 0 ? configured : GetLanguageList()[0];
    }

    /// <summary>The language of a first start: the configured default or the system's, if it is offered.</summary>
    public static string GetTargetDefaultLanguage()
    {
        var list = GetLanguageList();
        var auto = s_autoVar.GetBool(false);
        var systemLanguage = CurrentPlayer.Application.SystemLanguage;
        var lang = GetConfigDefaultLanugage();
        Log.Localization.Debug("GetDefaultLanguage  -> auto: ({0}), systemLanguage:({1}),  configLanguage:({2})", auto, systemLanguage, lang);
        if (auto)
        {
            lang = GetLang(systemLanguage);
        }
        if (list.Count > 0 && !list.Contains(lang))
        {
            Log.Localization.Error("target default Language: ({0}) didn't contain in LanguageList: ({1}), use ({2}) as default language", lang, GetLanguageListVarValue(), list[0]);
            lang = list[0];
        }
        Log.Localization.Debug("DefaultLanguage:({0})", lang);
        return lang;
    }

    /// <summary>The language code the client uses for a system language.</summary>
    public static string GetLang(SystemLanguage lang) => lang switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "zhCN",
        SystemLanguage.ChineseTraditional => "zhTW",
        SystemLanguage.Thai => "thTH",
        _ => "enUS",
    };

    /// <summary>Whether the player may switch to <paramref name="lang"/>: offered, and not the current language.</summary>
    public static bool CheckLanguageAvailable(string lang)
    {
        if (lang == Language)
        {
            return false;
        }
        if (GetLanguageList().Contains(lang))
        {
            return true;
        }
        Log.Localization.Error("targetLanguage ({0}) Didn't contain in Language List ({1})", lang, GetLanguageListVarValue());
        return false;
    }

    /// <summary>Switches the stored language; the locale, string tables and bundle variants follow on the next start.</summary>
    public static bool CheckSetLanguage(string lang)
    {
        if (!CheckLanguageAvailable(lang))
        {
            return false;
        }
        Language = lang;
        CurrentPlayer.Preferences.SetString(PrefKey, lang);
        return true;
    }

    /// <summary>The framework locale follows the language when it names a locale.</summary>
    public static void SetLocale() => Localization.SetLocaleName(Language ?? "");

    /// <summary>Makes the lower-cased language the only active bundle variant; none before the language is decided.</summary>
    public static void SetLocaleVariants() => AssetBundleManager.activeVariants = Language is null ? null : [Language.ToLowerInvariant()];

    /// <summary>Forgets the decided language and the offered list, as in a new process, for tests.</summary>
    internal static void Reset()
    {
        initedLanguage = false;
        Language = null;
        _languageList.Clear();
    }
}
