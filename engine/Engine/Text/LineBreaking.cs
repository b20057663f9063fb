using System.Globalization;
using System.Text;

namespace Tidepool.Engine.Text;

/// <summary>Where lines may break: at spaces, around CJK characters, and between Thai syllable parts.</summary>
internal static class LineBreaking
{
    public static BreakClass Classify(Rune rune)
    {
        int codepoint = rune.Value;
        switch (codepoint)
        {
            case '\n':
                return BreakClass.LineFeed;
            case ' ' or '\t' or 0x3000:
                return BreakClass.Space;
        }
        if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
        {
            return BreakClass.Mark;
        }
        return codepoint switch
        {
            >= 0x0E40 and <= 0x0E44 => BreakClass.ThaiLeadingVowel,
            0x0E30 or 0x0E32 or 0x0E33 or 0x0E45 or 0x0E46 => BreakClass.ThaiFollowingVowel,
            >= 0x0E00 and <= 0x0E7F => BreakClass.Thai,
            >= 0x2E80 and <= 0x9FFF => BreakClass.Cjk, // radicals, CJK punctuation, kana, ideographs
            >= 0xF900 and <= 0xFAFF => BreakClass.Cjk, // compatibility ideographs
            >= 0xFE30 and <= 0xFE4F => BreakClass.Cjk, // compatibility forms
            >= 0xFF00 and <= 0xFFEF => BreakClass.Cjk, // full- and half-width forms
            >= 0x20000 and <= 0x3FFFF => BreakClass.Cjk, // supplementary ideographs
            _ => BreakClass.Other,
        };
    }

    /// <summary>Whether a line may end between two adjacent characters that are not spaces.</summary>
    public static bool CanBreakBetween(BreakClass before, BreakClass after)
    {
        if (after is BreakClass.Mark or BreakClass.ThaiFollowingVowel || before is BreakClass.ThaiLeadingVowel)
        {
            return false;
        }
        if (before is BreakClass.Cjk || after is BreakClass.Cjk)
        {
            return true;
        }
        return (after is BreakClass.Thai or BreakClass.ThaiLeadingVowel)
            && (before is BreakClass.Thai or BreakClass.ThaiFollowingVowel or BreakClass.Mark);
    }
}
