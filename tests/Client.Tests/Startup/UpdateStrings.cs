using System.Text.RegularExpressions;
using Orvik;

namespace Tidepool.Client.Tests.Startup;

/// <summary>The packaged "UPDATE" string table of one locale, loaded for the length of a test.</summary>
internal sealed partial class UpdateStrings : IDisposable
{
    private const string Category = "UPDATE";

    private readonly Locale _locale;

    private UpdateStrings(Locale locale)
    {
        _locale = locale;
        PlatformSettings.RecomputeDeviceSettings();
        FileUtils.IOAdapter = new FileIOAdapter_Common();
        global::Orvik.Localization.SetLocale(locale);
        Forget();
        Assert.True(GameStrings.LoadCategory(Category), $"no {Category} table for {locale} in the package");
    }

    /// <summary>Unloads the table if something loaded it, as a new process has none (in-process client runs leave it).</summary>
    public static void Forget()
    {
        if (GameStrings.HasKey("UPDATE_OK"))
        {
            GameStrings.UnloadCategory(Category);
        }
    }

    /// <summary>Loads the table from the running player's package.</summary>
    public static UpdateStrings Use(string locale) => new(Enum.Parse<Locale>(locale));

    /// <summary>Chinese texts hold Han characters, Thai ones Thai letters; English ones Latin letters and neither.</summary>
    public void AssertInLanguage(string text)
    {
        Assert.DoesNotMatch(Tag(), text);
        switch (_locale)
        {
            case Locale.zhCN or Locale.zhTW:
                Assert.Matches(Han(), text);
                break;
            case Locale.thTH:
                Assert.Matches(Thai(), text);
                break;
            default:
                Assert.DoesNotMatch(Han(), text);
                Assert.DoesNotMatch(Thai(), text);
                Assert.Matches("[A-Za-z]", text);
                break;
        }
    }

    public void Dispose()
    {
        GameStrings.UnloadCategory(Category);
        global::Orvik.Localization.SetLocale(global::Orvik.Localization.DEFAULT_LOCALE);
    }

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex Han();

    [GeneratedRegex(@"\p{IsThai}")]
    private static partial Regex Thai();

    [GeneratedRegex("UPDATE_")]
    private static partial Regex Tag();
}
