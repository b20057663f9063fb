/*
 * Member names double as input, since SystemLanguageNames.Parse matches them ignoring case, so a
 * rename changes what it accepts; Unknown, at zero, also covers unlisted locales.
 */
namespace Tidepool.Engine.Device;

/// <summary>The language the emulated device's system is set to.</summary>
public enum SystemLanguage
{
    Unknown,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hungarian,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Norwegian,
    Polish,
    Portuguese,
    Russian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}
