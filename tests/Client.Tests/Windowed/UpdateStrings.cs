using System.Text.RegularExpressions;
using Orvik;

namespace Tidepool.Client.Tests.Windowed;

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
        if (GameStrings.HasKey("UPDATE_OK"))
        {
            GameStrings.UnloadCategory(Category);
        }
        Assert.True(GameStrings.LoadCategory(Category), $"no {Category} table for {locale} in the package");
    }

    /// <summary>Loads the table from the running player's package.</summary>
    public static UpdateStrings Use(string locale) => new(Enum.Parse<Locale>(locale));

    /// <summary>Chinese texts hold Han characters; English ones hold Latin letters and no Han.</summary>
    public void AssertInLanguage(string text)
    {
        Assert.DoesNotMatch(Tag(), text);
        if (_locale == Locale.zhCN)
        {
            Assert.Matches(Han(), text);
        }
        else
        {
            Assert.DoesNotMatch(Han(), text);
            Assert.Matches("[A-Za-z]", text);
        }
    }

    public void Dispose()
    {
        GameStrings.UnloadCategory(Category);
        global::Orvik.Localization.SetLocale(global::Orvik.Localization.DEFAULT_LOCALE);
    }

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex Han();

    [GeneratedRegex("UPDATE_")]
    private static partial Regex Tag();
}
