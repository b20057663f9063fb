/*
 * Checks the plural rules of GameStrings: GetPluralIndex, which maps a number to a form, and
 * ParseLanguageRules, which replaces each |4(form,form) in a text with the form that fits. The
 * choice depends on the current locale, so each test sets that first. The device made for each
 * test case resets the locale and collects the warnings about broken rules.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.Utils;
using LocaleManager = global::Orvik.Localization;

namespace Tidepool.Orvik.Tests.Localization;

public sealed class PluralRulesTests : IDisposable
{
    private readonly StringsTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// In Russian 21 takes form 0 and 22 form 1, but 11, 12 and 111 take form 2. Polish uses form 0
    /// for 1 alone among these numbers. French and Chinese put 0 with the singular, where English
    /// gives it form 1.
    /// </summary>
    public static TheoryData<Locale, int[], int[]> Forms => new()
    {
        // locale, numbers, expected form indexes
        { Locale.enUS, [0, 1, 2, 11, 21], [1, 0, 1, 1, 1] },
        { Locale.deDE, [1, 5], [0, 1] },
        { Locale.ruRU, [1, 3, 5, 11, 21, 22, 12, 14, 111, 104, 0], [0, 1, 2, 2, 0, 1, 2, 2, 2, 1, 2] },
        { Locale.plPL, [0, 1, 2, 4, 5, 11, 12, 22, 25, 112], [2, 0, 1, 1, 2, 2, 2, 1, 2, 2] },
        { Locale.zhCN, [0, 1, 2, 100], [0, 0, 1, 1] },
        { Locale.zhTW, [0, 1, 2], [0, 0, 1] },
        { Locale.koKR, [1, 2], [0, 1] },
        { Locale.frFR, [0, 1, 2], [0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_locale_picks_its_plural_form(Locale locale, int[] numbers, int[] forms)
    {
        LocaleManager.SetLocale(locale);
        Assert.Equal(forms, numbers.Select(GameStrings.GetPluralIndex));
    }

    /// <summary>
    /// A number inside the first form comes first, then one in the text before the rule, then the
    /// number of the previous rule: " and " holds none, so pears follows the 2 of apples. A comma
    /// between digits does not split forms, so "1,000 cards" stays whole. In the last row the first
    /// bracket runs to the only closing one, and a number inside its first form overrules the 1 in
    /// front.
    /// </summary>
    [Theory]
    [InlineData("no rule here", "no rule here")]
    [InlineData("1 |4(card,cards)", "1 card")]
    [InlineData("3 |4( card , cards )!", "3 cards!")]
    [InlineData("|4(1 card,cards)", "1 card")]
    [InlineData("|4(1,000 cards,1,000 cards) left", "1,000 cards left")]
    [InlineData("2 |4(apple,apples) and |4(pear,pears)", "2 apples and pears")]
    [InlineData("1 |4(apple,apples), 5 |4(pear,pears)", "1 apple, 5 pears")]
    [InlineData("a total of 1,000 |4(point,points)", "a total of 1,000 points")]
    [InlineData("|4x(one,many) 1", "|4x(one,many) 1")]
    [InlineData("5 |4(one)", "5 |4(one)")]
    [InlineData("5 |4 no bracket", "5 |4 no bracket")]
    [InlineData("5 |4(open", "5 |4(open")]
    [InlineData("1 |4(open then 2 |4(a,b)", "1 b")]
    public void Rules_take_their_number_from_the_first_form_the_text_before_or_the_previous_rule(string text, string expected)
    {
        LocaleManager.SetLocale(Locale.enUS);
        Assert.Equal(expected, GameStrings.ParseLanguageRules(text));
    }

    /// <summary>
    /// Where the comma is the decimal sign, as in German, 1,000 read in the device culture would be
    /// 1 and would pick point.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeviceCultures.All), MemberType = typeof(DeviceCultures))]
    public void Numbers_with_thousands_commas_pick_the_same_form_in_every_device_language(string culture)
    {
        using var scope = new CultureScope(culture);
        LocaleManager.SetLocale(Locale.enUS);
        Assert.Equal("a total of 1,000 points", GameStrings.ParseLanguageRules("a total of 1,000 |4(point,points)"));
    }

    /// <summary>
    /// The messages count rules from 1, but the index is the position of the bar in the text: in "5
    /// |4 x" it is 2.
    /// </summary>
    [Theory]
    [InlineData("|4(card,cards)", "ParseLanguageRule4() - failed to parse a number in substring \"\" (indexes 0-0) for rule 1 in string \"|4(card,cards)\"")]
    [InlineData("5 |4(one)", "ParseLanguageRule4() - not enough arguments for rule 1 in string \"5 |4(one)\"")]
    [InlineData("5 |4 x", "ParseLanguageRuleArgs() - failed to parse '(' for rule at index 2 in string 5 |4 x")]
    [InlineData("5 |4(x", "ParseLanguageRuleArgs() - failed to parse ')' for rule at index 2 in string 5 |4(x")]
    public void A_broken_rule_is_logged_and_left_as_written(string text, string warning)
    {
        LocaleManager.SetLocale(Locale.enUS);
        Assert.Equal(text, GameStrings.ParseLanguageRules(text));
        Assert.Equal([warning], _device.Lines("GameString", LogKind.Warning));
    }

    [Fact]
    public void Russian_forms_follow_the_number_in_the_text()
    {
        LocaleManager.SetLocale(Locale.ruRU);
        const string Rule = " |4(карта,карты,карт)";
        string[] expected = ["1 карта", "3 карты", "5 карт", "11 карт", "21 карта", "22 карты"];
        Assert.Equal(expected, new[] { 1, 3, 5, 11, 21, 22 }.Select(n => GameStrings.ParseLanguageRules(n + Rule)));
    }

    [Fact]
    public void Explicit_numbers_override_the_text_and_one_for_only_its_rule_is_forgotten_after_it()
    {
        LocaleManager.SetLocale(Locale.enUS);
        // m_index counts rules from 0. The explicit 1 beats the 5 in the text, and the second
        // rule, having no number of its own, takes over that 1.
        GameStrings.PluralNumber[] numbers = [new() { m_index = 0, m_number = 1 }];
        Assert.Equal("5 apple, pear", GameStrings.ParseLanguageRules("5 |4(apple,apples), |4(pear,pears)", numbers));

        // Here the 1 is dropped after the first rule, so the second finds no number and stays as
        // written.
        GameStrings.PluralNumber[] onlyFirst = [new() { m_index = 0, m_number = 1, m_useForOnlyThisIndex = true }];
        Assert.Equal("apple, |4(pear,pears)", GameStrings.ParseLanguageRules("|4(apple,apples), |4(pear,pears)", onlyFirst));

        // The first rule has no explicit number and reads the 1 in the text; the 2 applies to the
        // second rule.
        GameStrings.PluralNumber[] second = [new() { m_index = 1, m_number = 2 }];
        Assert.Equal("1 apple, pears", GameStrings.ParseLanguageRules("1 |4(apple,apples), |4(pear,pears)", second));
    }
}
