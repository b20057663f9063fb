/*
 * Replaces plural rules in a text with the word form that fits a number in the current locale.
 * ParseLanguageRules walks the rule marks from left to right, splits the parenthesised part into
 * forms, settles on a number and uses GetPluralIndex to pick the form. The number comes from the
 * first source that yields one: an explicit PluralNumber, the first form, the text before the
 * rule, or the number carried over from an earlier rule. GameStrings.FormatPlurals fills in the
 * placeholders first, so the numbers searched here are the formatted ones.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Orvik;

// Plural rules: "|4(form0,form1,...)" picks the word form for a number by the current locale's plural rules.
public static partial class GameStrings
{
    /// <summary>
    /// Takes comma groups as one number, as in 1,000 or 12,345,678. A comma followed by a blank
    /// ends the number, so "1, 2" holds two.
    /// </summary>
    public const string NUMBER_PATTERN = "(?:[0-9]+,)*[0-9]+";

    public static readonly char[] LANGUAGE_RULE_ARG_DELIMITERS = [','];

    private const string RULE_MARK = "|4";

    public static string ParseLanguageRules(string str) => ParseLanguageRules(str, null);

    /// <summary><paramref name="str"/> with each plural rule replaced by the word form its number asks for.</summary>
    /// <remarks>A rule that cannot be read is logged and left as written.</remarks>
    public static string ParseLanguageRules(string str, PluralNumber[]? pluralNumbers)
    {
        var ruleStart = str.IndexOf(RULE_MARK, StringComparison.Ordinal);
        if (ruleStart < 0)
        {
            return str;
        }
        StringBuilder? output = null;
        // Everything in str before this index is already in the output. It stays put when a rule
        // fails, so the failed rule is copied as written along with the text before the next
        // replaced rule, or with the tail.
        var copied = 0;
        // Counts unreadable rules as well, so that the index in a PluralNumber keeps pointing at
        // the same rule when an earlier one fails.
        var ruleNumber = 0;
        int? previousNumber = null;
        // After a replacement the search resumes behind the closing parenthesis, so a mark inside
        // the word forms is not taken for a rule. After a failure it resumes just behind the mark.
        for (; ruleStart >= 0; ruleStart = str.IndexOf(RULE_MARK, Math.Max(ruleStart + RULE_MARK.Length, copied), StringComparison.Ordinal))
        {
            ruleNumber++;
            var open = str.IndexOf('(', ruleStart + RULE_MARK.Length);
            if (open < 0)
            {
                Log.GameString.Warning("ParseLanguageRuleArgs() - failed to parse '(' for rule at index {0} in string {1}", ruleStart, str);
                continue;
            }
            // The first closing parenthesis ends the rule, so a word form cannot contain one.
            var close = str.IndexOf(')', open + 1);
            if (close < 0)
            {
                Log.GameString.Warning("ParseLanguageRuleArgs() - failed to parse ')' for rule at index {0} in string {1}", ruleStart, str);
                continue;
            }
            // Reaches back only to the end of the last replaced rule. In "5 |4(card,cards)" it is
            // "5 ", which gives the number 5; in enUS that is form 1 and the result is "5 cards".
            var before = str[copied..ruleStart];
            var args = ParseLanguageRuleArgs(str[(open + 1)..close]);
            var explicitNumber = FindPluralNumber(pluralNumbers, ruleNumber);
            int number;
            if (explicitNumber is not null)
            {
                number = explicitNumber.m_number;
            }
            else if (TryParseFirstNumber(args[0], out var found) || TryParseLastNumber(before, out found))
            {
                // The first form is asked before the preceding text, so a number written inside
                // the rule wins over one in front of it. The list of forms has at least one item,
                // even for empty parentheses.
                number = found;
            }
            else if (previousNumber is { } previous)
            {
                // Lets several rules share one number: in "2 |4(card,cards) |4(is,are)" the second
                // rule has only a blank before it and reuses the 2.
                number = previous;
            }
            else
            {
                Log.GameString.Warning("ParseLanguageRule4() - failed to parse a number in substring \"{0}\" (indexes {1}-{2}) for rule {3} in string \"{4}\"",
                    before, copied, before.Length, ruleNumber, str);
                continue;
            }
            var index = GetPluralIndex(number);
            // The locale decides how many forms are needed: a Russian or Polish text with two
            // forms works for some numbers and fails here for those that need index 2.
            if (args.Count < index + 1)
            {
                Log.GameString.Warning("ParseLanguageRule4() - not enough arguments for rule {0} in string \"{1}\"", ruleNumber, str);
                continue;
            }
            output ??= new StringBuilder(str.Length);
            output.Append(before).Append(args[index]);
            copied = close + 1;
            // A number marked for this rule only is not carried over; later rules still see the
            // one from before it.
            previousNumber = explicitNumber is { m_useForOnlyThisIndex: true } ? previousNumber : number;
        }
        // No rule was replaced, so the text goes back unchanged.
        if (output is null)
        {
            return str;
        }
        return output.Append(str, copied, str.Length - copied).ToString();
    }

    /// <summary>The plural form index of <paramref name="number"/> in the current locale.</summary>
    public static int GetPluralIndex(int number)
    {
        var mod10 = number % 10;
        var mod100 = number % 100;
        switch (Localization.GetLocale())
        {
            // Zero shares the first form with one here, whereas in the default case zero takes the
            // second.
            case Locale.zhCN or Locale.zhTW or Locale.frFR or Locale.koKR:
                return number <= 1 ? 0 : 1;
            case Locale.ruRU:
                // The teens must be tested before the last digit: 12 gives 2 although it ends in
                // 2, while 21 gives 0, 22 gives 1 and 25 gives 2.
                if (mod100 is >= 11 and <= 14)
                {
                    return 2;
                }
                return mod10 == 1 ? 0 : mod10 is >= 2 and <= 4 ? 1 : 2;
            case Locale.plPL:
                if (number == 0)
                {
                    return 2;
                }
                // Only 1 itself takes the first form, unlike in the Russian case: 21 gives 2 here,
                // while 22 gives 1 and 12 gives 2.
                if (number == 1)
                {
                    return 0;
                }
                if (mod100 is >= 11 and <= 14)
                {
                    return 2;
                }
                return mod10 is >= 2 and <= 4 ? 1 : 2;
            default:
                return number == 1 ? 0 : 1;
        }
    }

    // The word forms of a rule: split at commas that are not part of a number such as 1,000; each trimmed.
    private static List<string> ParseLanguageRuleArgs(string argsText)
    {
        var args = new List<string>();
        var numbers = NumberPattern().Matches(argsText);
        var start = 0;
        var numberIndex = 0;
        for (var i = 0; i < argsText.Length; i++)
        {
            if (Array.IndexOf(LANGUAGE_RULE_ARG_DELIMITERS, argsText[i]) < 0)
            {
                continue;
            }
            // Moves past numbers that end before this comma. Both the commas and the matches run
            // from left to right, so the index never has to go back.
            while (numberIndex < numbers.Count && numbers[numberIndex].Index + numbers[numberIndex].Length <= i)
            {
                numberIndex++;
            }
            // The comma lies inside a number. In "1,000 cards,many" the comma at 1 falls within
            // the match covering 0 to 4 and is kept; the one at 11 lies behind it and splits.
            if (numberIndex < numbers.Count && numbers[numberIndex].Index < i)
            {
                continue;
            }
            args.Add(argsText[start..i].Trim());
            start = i + 1;
        }
        args.Add(argsText[start..].Trim());
        return args;
    }

    private static PluralNumber? FindPluralNumber(PluralNumber[]? pluralNumbers, int ruleNumber)
    {
        if (pluralNumbers is null)
        {
            return null;
        }
        foreach (var pluralNumber in pluralNumbers)
        {
            // m_index counts from 0 and ruleNumber from 1. If two items name the same rule, the
            // first in the array wins.
            if (pluralNumber.m_index + 1 == ruleNumber)
            {
                return pluralNumber;
            }
        }
        return null;
    }

    private static bool TryParseFirstNumber(string text, out int number)
    {
        var match = NumberPattern().Match(text);
        number = 0;
        return match.Success && TryParseNumber(match.Value, out number);
    }

    /// <summary>
    /// Only the last number counts, being the one nearest the rule; if it does not parse, earlier
    /// ones are not tried.
    /// </summary>
    private static bool TryParseLastNumber(string text, out int number)
    {
        number = 0;
        Match? last = null;
        for (var match = NumberPattern().Match(text); match.Success; match = match.NextMatch())
        {
            last = match;
        }
        return last is not null && TryParseNumber(last.Value, out number);
    }

    /// <summary>
    /// The invariant culture reads the comma as a group separator, so "1,000" gives 1000 in every
    /// locale. A number too large for an int gives false, and the caller turns to its next source.
    /// </summary>
    private static bool TryParseNumber(string text, out int number) =>
        int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out number);

    [GeneratedRegex(NUMBER_PATTERN)]
    private static partial Regex NumberPattern();

    /// <summary>An explicit number for one plural rule (counting rules from 0).</summary>
    public class PluralNumber
    {
        public int m_index;
        public int m_number;
        public bool m_useForOnlyThisIndex;
    }
}
