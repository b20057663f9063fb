/*
 * Pins down which names SystemLanguageNames.Parse turns into a device language and which it
 * refuses with a FormatException.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public class SystemLanguageNamesTests
{
    /// <summary>
    /// The separator may be a hyphen, an underscore or absent, and full names match in any case
    /// tried here. A locale such as msMY yields Unknown instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("zhCN", SystemLanguage.ChineseSimplified)]
    [InlineData("zhTW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("enUS", SystemLanguage.English)]
    [InlineData("thTH", SystemLanguage.Thai)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("msMY", SystemLanguage.Unknown)]
    [InlineData("Thai", SystemLanguage.Thai)]
    [InlineData("chinesetraditional", SystemLanguage.ChineseTraditional)]
    public void Locale_and_language_names_give_the_device_language(string name, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageNames.Parse(name));

    /// <summary>
    /// "3" is listed because Enum.Parse would accept a number; here it must fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("klingon")]
    [InlineData("none")]
    [InlineData("zh-")]
    [InlineData("e1US")]
    public void Anything_else_is_refused_with_what_is_accepted(string name)
    {
        var error = Assert.Throws<FormatException>(() => SystemLanguageNames.Parse(name));
        Assert.Contains("zhTW", error.Message);
    }
}
