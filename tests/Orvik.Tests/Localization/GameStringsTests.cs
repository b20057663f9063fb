/*
 * Checks how GameStrings loads category tables, looks tags up in them, formats the texts and
 * reports trouble. xUnit builds a new instance for each test case, so each one gets its own device
 * with small tab-separated tables, and Dispose puts the shared string and locale state back. A
 * test loads categories, in an order that often matters, then reads texts and the logged lines of
 * the GameString category. Tests that set no locale expect the zhCN texts.
 */
using Orvik;
using Tidepool.Engine;
using LocaleManager = global::Orvik.Localization;

namespace Tidepool.Orvik.Tests.Localization;

public sealed class GameStringsTests : IDisposable
{
    /// <summary>
    /// SHARED stands in both zhCN tables, so it shows which table answers first and gives the
    /// conflict check its one clash. BROKEN has an unclosed brace that formatting can't read.
    /// </summary>
    private readonly StringsTestDevice _device = new(new Dictionary<string, string>
    {
        ["Strings/zhCN/GLOBAL.txt"] = "TAG\tTEXT\nTITLE\t潮汐池\nSHARED\tfrom global\n",
        ["Strings/zhCN/UPDATE.txt"] = "TAG\tTEXT\nOK\t确定\nSHARED\tfrom update\nPRICE\t{0:F1} {1}\nBROKEN\t{1} of {0\n",
        ["Strings/enUS/UPDATE.txt"] = "TAG\tTEXT\nOK\tOK\nCARDS\t{0} |4(card,cards)\n",
        ["Strings/deDE/UPDATE.txt"] = "TAG\tTEXT\nPRICE\t{0:F1} {1}\n",
    });

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Lookups_search_the_tables_in_loading_order_and_a_missing_tag_gives_the_tag()
    {
        Assert.True(GameStrings.LoadCategory("UPDATE"));
        Assert.True(GameStrings.LoadCategory(GameStrings.GlobalName));
        Assert.Equal("from update", GameStrings.Get("SHARED"));
        Assert.Equal("潮汐池", GameStrings.Find("TITLE"));
        Assert.True(GameStrings.HasKey("OK"));
        // Tags are compared with case, so ok doesn't find OK.
        Assert.False(GameStrings.HasKey("ok"));
        Assert.Null(GameStrings.Find("NOWHERE"));
        Assert.Equal("NOWHERE", GameStrings.Get("NOWHERE"));
        Assert.Equal("NOWHERE", GameStrings.Format("NOWHERE", 1));

        Assert.True(GameStrings.UnloadCategory("UPDATE"));
        Assert.Equal("from global", GameStrings.Get("SHARED"));
        // Loading UPDATE again puts it behind GLOBAL, which stayed loaded, so SHARED now comes
        // from the global table.
        Assert.True(GameStrings.LoadCategory("UPDATE"));
        Assert.Equal("from global", GameStrings.Get("SHARED"));
    }

    [Fact]
    public void Loading_twice_a_missing_category_and_unloading_what_never_loaded_are_reported()
    {
        Assert.True(GameStrings.LoadCategory("UPDATE"));
        Assert.False(GameStrings.LoadCategory("UPDATE"));
        Assert.Equal("确定", GameStrings.Get("OK"));
        Assert.False(GameStrings.LoadCategory("MISSING"));
        Assert.False(GameStrings.UnloadCategory("MISSING"));
        // Warnings that start with GameStringTable. are filtered out, which leaves the lines of
        // the category calls themselves.
        Assert.Equal(["LoadCategory() - UPDATE is already loaded", "UnloadCategory() - MISSING was never loaded"],
            _device.Lines("GameString", LogKind.Warning).Where(l => !l.StartsWith("GameStringTable.", StringComparison.Ordinal)));
        Assert.Equal(["GameStringTable.Load() - There are no entries for cat MISSING.", "LoadCategory() - MISSING failed to load"],
            _device.Lines("GameString", LogKind.Error));
    }

    [Fact]
    public void A_reset_keeps_only_the_global_table()
    {
        GameStrings.LoadCategory("UPDATE");
        GameStrings.OnReset();
        // The OK here is the tag handed back: with UPDATE loaded the text would be 确定.
        Assert.Equal("OK", GameStrings.Get("OK"));
        Assert.Equal("潮汐池", GameStrings.Get("TITLE"));
    }

    [Fact]
    public void In_the_internal_mode_a_tag_used_by_two_categories_is_reported()
    {
        GameStrings.IsInternalMode = () => true;
        GameStrings.LoadCategory(GameStrings.GlobalName);
        GameStrings.LoadCategory("UPDATE");
        Assert.Equal(["CheckConflicts() - Tag SHARED is used in UPDATE and GLOBAL. All tags must be unique."], _device.Lines("GameString", LogKind.Warning));
    }

    [Fact]
    public void Outside_the_internal_mode_conflicts_are_not_checked()
    {
        GameStrings.IsInternalMode = () => false;
        GameStrings.LoadCategory(GameStrings.GlobalName);
        GameStrings.LoadCategory("UPDATE");
        Assert.Empty(_device.Lines("GameString", LogKind.Warning));
    }

    [Theory]
    [InlineData(Locale.zhCN, "1.5 MB")]
    [InlineData(Locale.deDE, "1,5 MB")]
    public void Arguments_are_formatted_in_the_culture_of_the_current_locale(Locale locale, string expected)
    {
        // Both locales hold the same pattern, {0:F1} {1}, so only the culture can turn 1.5 into
        // 1,5 for deDE.
        LocaleManager.SetLocale(locale);
        GameStrings.LoadCategory("UPDATE");
        Assert.Equal(expected, GameStrings.Format("PRICE", 1.5f, "MB"));
    }

    [Fact]
    public void Plural_rules_apply_after_formatting_so_a_filled_number_picks_the_form()
    {
        LocaleManager.SetLocale(Locale.enUS);
        GameStrings.LoadCategory("UPDATE");
        // Formatting first gives "1 |4(card,cards)"; the rule then finds the 1 and picks card.
        Assert.Equal("1 card", GameStrings.Format("CARDS", 1));
        Assert.Equal("3 cards", GameStrings.Format("CARDS", 3));
        // Without arguments the placeholder stays, and its 0 is the number the rule finds.
        Assert.Equal("{0} cards", GameStrings.Format("CARDS"));
    }

    [Fact]
    public void A_text_whose_placeholders_do_not_fit_is_shown_unformatted()
    {
        GameStrings.LoadCategory("UPDATE");
        Assert.Equal("{1} of {0", GameStrings.Format("BROKEN", 1, 2));
        // PRICE needs two arguments and gets one, so {1} can't be filled. Like BROKEN, it comes
        // back raw and logs an error, which makes the two lines counted below.
        Assert.Equal("{0:F1} {1}", GameStrings.Format("PRICE", 1.5f));
        Assert.Equal(2, _device.Lines("GameString", LogKind.Error).Count(l => l.StartsWith("Format() - the text of tag ", StringComparison.Ordinal)));
    }
}
