using System.Globalization;

#pragma warning disable IDE1006 // the locale fields keep the framework's established names

namespace Orvik;

/// <summary>The framework's current locale and the culture it formats numbers and dates in.</summary>
public static class Localization
{
    public const Locale DEFAULT_LOCALE = Locale.zhCN;
    public const string DEFAULT_LOCALE_NAME = nameof(Locale.zhCN);

    /// <summary>Whether <see cref="Initialize"/> reads the locale from the local options.</summary>
    public static readonly PlatformDependentValue<bool> LOCALE_FROM_OPTIONS = new(PlatformCategory.OS)
    {
        iOS = true,
        Android = true,
        PC = false,
        Mac = false,
        WebGL = false,
    };

    private static readonly VarKey s_localeVar = Vars.Key("Localization.Locale");

    private static Locale m_locale = DEFAULT_LOCALE;
    private static CultureInfo? m_cultureInfo;

    private static List<Locale>? m_foreignLocales;
    private static List<string>? m_foreignLocaleNames;

    /// <summary>Takes the locale from the options where the platform keeps it there, else from the client variables.</summary>
    public static void Initialize()
    {
        Locale locale;
        if (!LOCALE_FROM_OPTIONS || !EnumUtils.TryGetEnum(Options.Get().GetValue<string>(Option.LOCALE) ?? "", out locale))
        {
            if (!EnumUtils.TryGetEnum(s_localeVar.GetStr(DEFAULT_LOCALE_NAME), out locale))
            {
                locale = Locale.zhCN;
            }
        }
        SetLocale(locale);
    }

    public static void SetLocale(Locale locale)
    {
        m_locale = locale;
        m_cultureInfo = CultureInfo.CreateSpecificCulture(ConvertLocaleToDotNet(locale));
    }

    public static Locale GetLocale() => m_locale;

    public static string GetLocaleName() => m_locale.ToString();

    public static CultureInfo? GetCultureInfo() => m_cultureInfo;

    /// <summary>Sets the locale named exactly <paramref name="localeName"/>; false and no change for any other text.</summary>
    public static bool SetLocaleName(string localeName)
    {
        if (!IsValidLocaleName(localeName))
        {
            return false;
        }
        SetLocale(Enum.Parse<Locale>(localeName));
        return true;
    }

    /// <summary>Whether the text is the exact, case-sensitive name of a locale.</summary>
    public static bool IsValidLocaleName(string? localeName) =>
        localeName is not null && Array.IndexOf(Enum.GetNames<Locale>(), localeName) >= 0;

    public static string ConvertLocaleToDotNet(Locale locale) => ConvertLocaleToDotNet(locale.ToString());

    /// <summary>The culture name of a locale name: zhCN becomes zh-CN. Any other text (a bare language such as
    /// "en", or a culture name already) is given back as it is.</summary>
    public static string ConvertLocaleToDotNet(string localeName)
    {
        ArgumentNullException.ThrowIfNull(localeName);
        if (localeName.Length != 4 || !localeName.All(char.IsAsciiLetter))
        {
            return localeName;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}", localeName[..2], localeName.Substring(2, 2).ToUpperInvariant());
    }

    /// <summary>Whether the current language is typed through an input method.</summary>
    public static bool IsIMELocale() => m_locale is Locale.zhCN or Locale.zhTW or Locale.koKR;

    public static bool IsForeignLocale(Locale locale) => locale != DEFAULT_LOCALE;

    /// <summary>Whether the name parses as a locale other than the default; a name that does not parse gives false.</summary>
    public static bool IsForeignLocaleName(string localeName)
    {
        try
        {
            return IsForeignLocale(EnumUtils.Parse<Locale>(localeName));
        }
        catch (Exception error) when (error is ArgumentException or OverflowException)
        {
            EnginePlayer.Current.Log.Exception(error);
            return false;
        }
    }

    public static List<Locale> GetForeignLocales()
    {
        m_foreignLocales ??= Enum.GetValues<Locale>().Where(IsForeignLocale).ToList();
        return m_foreignLocales;
    }

    public static List<string> GetForeignLocaleNames()
    {
        m_foreignLocaleNames ??= GetForeignLocales().ConvertAll(locale => locale.ToString());
        return m_foreignLocaleNames;
    }

    /// <summary>Forgets the locale set, as in a new process; for tests.</summary>
    internal static void ResetForTests()
    {
        m_locale = DEFAULT_LOCALE;
        m_cultureInfo = null;
    }
}
