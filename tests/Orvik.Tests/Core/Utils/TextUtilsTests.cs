/*
 * Checks TextUtils: file sizes as text, slices with negative ends, joined lines, character counts
 * and whitespace escapes. Size texts follow the current culture, so those tests fix it first with
 * CultureScope.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Core.Utils;

public sealed class TextUtilsTests
{
    /// <summary>
    /// Units change at powers of 1024, and 1536 / 1024 gives 1.5 KB. Exactly 100 units still show a
    /// decimal while 150 show none; negative sizes stay in bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(-5L, "-5 B")]
    [InlineData(1024L, "1.0 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(100L * 1024, "100.0 KB")]
    [InlineData(150L * 1024, "150 KB")]
    [InlineData(1048576L, "1.0 MB")]
    [InlineData(250L * 1048576, "250 MB")]
    [InlineData(1073741824L, "1.0 GB")]
    [InlineData(5L * 1073741824 + 536870912, "5.5 GB")]
    public void ConvertFileSize_picks_the_unit_and_its_decimals_by_size(long size, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, TextUtils.ConvertFileSize(size));
    }

    [Fact]
    public void ConvertFileSize_uses_the_current_decimal_separator()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,5 KB", TextUtils.ConvertFileSize(1536));
    }

    /// <summary>
    /// On six characters, start -2 becomes 4 and end -1 becomes 5; an end of 100 is cut to 6, and
    /// an end before the start gives an empty text. int.MaxValue in a row selects the overload
    /// without an end.
    /// </summary>
    [Theory]
    [InlineData(-2, int.MaxValue, "ef")]
    [InlineData(1, -1, "bcde")]
    [InlineData(4, 2, "")]
    [InlineData(2, 100, "cdef")]
    [InlineData(6, int.MaxValue, "")]
    [InlineData(0, 0, "")]
    public void Slice_counts_negative_ends_from_the_back_and_clamps_the_end(int start, int end, string expected) =>
        Assert.Equal(expected, end == int.MaxValue ? TextUtils.Slice("abcdef", start) : TextUtils.Slice("abcdef", start, end));

    /// <summary>
    /// A start equal to the length, 6, is still allowed; 7 lies past it, and -7 becomes -1.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-7)]
    public void Slice_starting_outside_the_text_is_an_argument_error(int start) =>
        Assert.ThrowsAny<ArgumentException>(() => TextUtils.Slice("abcdef", start));

    [Fact]
    public void Lines_counts_and_whitespace_escapes()
    {
        Assert.Equal("", TextUtils.ComposeLineItemString([]));
        Assert.Equal($"a{Environment.NewLine}b", TextUtils.ComposeLineItemString(["a", "b"]));
        Assert.Equal(3, TextUtils.CountCharInString("a.b.c.", '.'));
        Assert.Equal("abc", TextUtils.Slice("abc"));
        Assert.Equal("one\ntwo\tthree", TextUtils.DecodeWhitespaces("one\\ntwo\\tthree"));
        Assert.Equal("one\\ntwo\\tthree", TextUtils.EncodeWhitespaces("one\ntwo\tthree"));
    }
}
