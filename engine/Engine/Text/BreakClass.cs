namespace Tidepool.Engine.Text;

/// <summary>What a character means for line breaking.</summary>
internal enum BreakClass
{
    /// <summary>Latin letters, digits and the like: lines break only at spaces around them.</summary>
    Other,
    Space,
    LineFeed,

    /// <summary>A combining mark: it stays with the character before it.</summary>
    Mark,

    /// <summary>Chinese and Japanese characters and punctuation: a line may break before or after any of them.</summary>
    Cjk,

    /// <summary>Thai, which has no spaces between words: a line may break between characters.</summary>
    Thai,

    /// <summary>A Thai vowel written before its consonant: never the last character of a line.</summary>
    ThaiLeadingVowel,

    /// <summary>A Thai vowel or repetition mark that ends a syllable: never the first character of a line.</summary>
    ThaiFollowingVowel,
}
