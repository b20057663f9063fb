/*
 * Checks the elapsed-time sentences TimeUtils builds from a set of string tags in several locales.
 * The theory puts one locale's GLOBAL table, read from the game's content folder, on a test
 * device, selects that locale, loads the category and compares the finished text. The fact runs
 * with no table, so the tag itself comes back and shows which one was chosen.
 */
using Orvik;
using Tidepool.Orvik.Tests.Localization;
using LocaleManager = global::Orvik.Localization;
using Tidepool.Orvik.Tests.Assets.Typed;

namespace Tidepool.Orvik.Tests.Core.Utils;

/// <summary>Elapsed-time texts from the game's own GLOBAL string tables.</summary>
public sealed class ElapsedTimeStringTests
{
    /// <summary>
    /// Counts are whole units, rounded down: 150 seconds is 2.5 minutes and reads as 2, and 86399
    /// is one second short of a day and still reads as 23 hours.
    /// </summary>
    public static TheoryData<Locale, int, string> Texts => new()
    {
        { Locale.enUS, 1, "1 second ago" },
        { Locale.enUS, 0, "0 seconds ago" },
        { Locale.enUS, 59, "59 seconds ago" },
        { Locale.enUS, 60, "1 minute ago" },
        { Locale.enUS, 150, "2 minutes ago" },
        { Locale.enUS, 3600, "1 hour ago" },
        { Locale.enUS, 86399, "23 hours ago" },
        { Locale.enUS, 86400, "Yesterday" },
        { Locale.enUS, 2 * 86400, "2 days ago" },
        { Locale.enUS, 604800, "1 week ago" },
        { Locale.enUS, 3 * 604800, "3 weeks ago" },
        { Locale.enUS, 2419200, "A month ago" },
        { Locale.zhCN, 150, "2分钟前" },
        { Locale.zhCN, 86400, "昨天" },
        { Locale.zhTW, 3 * 604800, "3週前" },
        { Locale.thTH, 7200, "2 ชั่วโมงที่แล้ว" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Elapsed_seconds_read_as_the_locale_writes_them(Locale locale, int seconds, string expected)
    {
        using var device = new StringsTestDevice(new Dictionary<string, string> { [$"Strings/{locale}/GLOBAL.txt"] = File.ReadAllText(GlobalTable(locale)) });
        // The device holds only this locale's table, so the locale has to be selected before the
        // category is loaded.
        LocaleManager.SetLocale(locale);
        Assert.True(GameStrings.LoadCategory(GameStrings.GlobalName));
        Assert.Equal(expected, TimeUtils.GetElapsedTimeString(seconds, TimeUtils.SPLASHSCREEN_DATETIME_STRINGSET));
    }

    [Fact]
    public void Without_the_table_the_tags_are_shown()
    {
        using var device = new StringsTestDevice();
        Assert.Equal("DATETIME_SPLASHSCREEN_MINUTES", TimeUtils.GetElapsedTimeString(TimeUtils.ElapsedTimeType.MINUTES, 5, TimeUtils.SPLASHSCREEN_DATETIME_STRINGSET));
        // int.MaxValue lies far beyond 2419200 seconds, where the month text begins.
        Assert.Equal("DATETIME_SPLASHSCREEN_MONTH", TimeUtils.GetElapsedTimeString(int.MaxValue, TimeUtils.SPLASHSCREEN_DATETIME_STRINGSET));
    }

    private static string GlobalTable(Locale locale) =>
        Path.Combine(GameContentBundles.FindRoot(), "game", "content", "Strings", locale.ToString(), "GLOBAL.txt");
}
