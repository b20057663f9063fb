/*
 * Checks GeneralUtils: forgiving parsing of booleans and numbers, formatting that survives bad
 * format strings, callback checks and small arithmetic and text helpers. Parsing tests set the
 * current culture through CultureScope, because both the text and the device language can decide
 * how a number reads. One group demands the same result for invariant texts in every listed
 * culture, another demands that texts with a culture's own separators still read under that
 * culture. The callback test uses a test device to see what is logged.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.Logging;

namespace Tidepool.Orvik.Tests.Core.Utils;

public sealed class GeneralUtilsTests
{
    /// <summary>
    /// ForceBool gives false both for a real false and for unknown text; only the return value of
    /// TryParseBool separates them, as the rows for 0 and yes show.
    /// </summary>
    [Theory]
    [InlineData("on", true, true, true)]
    [InlineData(" TRUE ", true, true, true)]
    [InlineData("1", true, true, true)]
    [InlineData("Off", false, true, false)]
    [InlineData("0", false, true, false)]
    [InlineData("false", false, true, false)]
    [InlineData("yes", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData(null, false, false, false)]
    public void ForceBool_and_TryParseBool_know_on_true_1_off_false_0_and_nothing_else(string? text, bool forced, bool parses, bool parsed)
    {
        Assert.Equal(forced, GeneralUtils.ForceBool(text));
        Assert.Equal(parses, GeneralUtils.TryParseBool(text, out var value));
        Assert.Equal(parsed, value);
    }

    /// <summary>
    /// Signs may trail, parentheses mean a negative number, and an exponent is fine while the
    /// result is whole, so 1e3 is 1000. A fraction such as 1.5, or a value beyond the int range
    /// such as 99999999999, gives 0 rather than a rounded or wrapped number.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("  -7 ", -7)]
    [InlineData("7-", -7)]
    [InlineData("(12)", -12)]
    [InlineData("1,234", 1234)]
    [InlineData("1e3", 1000)]
    [InlineData("$5", 5)]
    [InlineData("abc", 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData(null, 0)]
    public void ForceInt_parses_permissively_and_gives_zero_on_failure(string? text, int expected)
    {
        // The currency sign in the $5 row belongs to this culture, so the test must not depend on
        // the machine's own.
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, GeneralUtils.ForceInt(text));
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2.25e2 ", -225f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData("nope", 0f)]
    public void ForceFloat_parses_permissively_and_gives_zero_on_failure(string text, float expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, GeneralUtils.ForceFloat(text));
    }

    [Theory]
    [MemberData(nameof(DeviceCultures.All), MemberType = typeof(DeviceCultures))]
    public void Numbers_in_the_invariant_form_read_the_same_in_every_device_language(string culture)
    {
        using var scope = new CultureScope(culture);
        // In German the dot groups thousands and the comma marks decimals, so reading by the
        // device language first could turn 0.5 into 5 and 1,234 into a fraction.
        Assert.Equal(0.5f, GeneralUtils.ForceFloat("0.5"));
        Assert.Equal(-2.25e20f, GeneralUtils.ForceFloat("-2.25E+20"));
        Assert.Equal(float.NaN, GeneralUtils.ForceFloat("NaN"));
        Assert.Equal(-7, GeneralUtils.ForceInt("-7"));
        Assert.Equal(1234, GeneralUtils.ForceInt("1,234"));
        Assert.Equal(9_000_000_000L, GeneralUtils.ForceLong("9000000000"));
        Assert.Equal("1.5 of 2,000", GeneralUtils.SafeFormat("{0} of {1:N0}", 1.5, 2000));
    }

    [Theory]
    [InlineData("de-DE", "0,85", 0.85f)]
    [InlineData("fr-FR", "0,85", 0.85f)]
    [InlineData("tr-TR", "-1,5", -1.5f)]
    [InlineData("de-DE", "1.234,5", 1234.5f)]
    public void Numbers_that_earlier_builds_wrote_in_the_device_language_still_read(string culture, string text, float expected)
    {
        using var scope = new CultureScope(culture);
        // The comma must count as a decimal mark here: taken as a thousands separator, 0,85 would
        // come out as 85.
        Assert.Equal(expected, GeneralUtils.ForceFloat(text));
    }

    [Fact]
    public void Long_forms_cover_their_ranges()
    {
        Assert.Equal(9_000_000_000L, GeneralUtils.ForceLong("9000000000"));
        Assert.Equal(ulong.MaxValue, GeneralUtils.ForceULong("18446744073709551615"));
        // A negative number does not fit an unsigned long and gives 0 instead of wrapping round to
        // a huge value.
        Assert.Equal(0UL, GeneralUtils.ForceULong("-1"));
    }

    /// <summary>
    /// When formatting fails, the result is the raw format followed by the arguments in brackets:
    /// {2} with the single argument a has no third argument to show and becomes {2} [a]. With no
    /// arguments the format comes back as it is, stray braces included.
    /// </summary>
    [Theory]
    [InlineData("100% {done}", new object[0], "100% {done}")]
    [InlineData("{0} of {1}", new object[] { 1, 2 }, "1 of 2")]
    [InlineData("{0:F1}", new object[] { 2.26 }, "2.3")]
    [InlineData("{2}", new object[] { "a" }, "{2} [a]")]
    [InlineData("{oops", new object[] { "a", 3 }, "{oops [a, 3]")]
    public void SafeFormat_never_throws(string format, object[] args, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, GeneralUtils.SafeFormat(format, args));
    }

    [Fact]
    public void IsCallbackValid_needs_a_target_for_instance_methods()
    {
        using var device = new TestDevice();
        Assert.False(GeneralUtils.IsCallbackValid(null));
        Assert.True(GeneralUtils.IsCallbackValid(new Action(StaticMethod)));
        Assert.True(GeneralUtils.IsCallbackValid(new Action(device.Messages.Clear)));
        // Binds an instance method to a null target, which needs reflection because an ordinary
        // method group on a null reference throws when the delegate is made.
        var unbound = (Action)Delegate.CreateDelegate(typeof(Action), null, typeof(GeneralUtilsTests).GetMethod(nameof(InstanceMethod), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!);
        Assert.False(GeneralUtils.IsCallbackValid(unbound));
        // Exactly one error is expected, so the null callback checked earlier must be turned down
        // without a log entry.
        Assert.Equal([$"[System] Target for callback {nameof(InstanceMethod)} is null."], device.Lines(LogKind.Error));
    }

    private static void StaticMethod()
    {
    }

    private void InstanceMethod()
    {
    }

    /// <summary>
    /// The C# remainder takes the sign of the dividend: -7 % 3 is -1, which has to be shifted by 3
    /// to give 2.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(-7, 3, 2)]
    [InlineData(-6, 3, 0)]
    public void UnsignedMod_is_never_negative(int x, int y, int expected) => Assert.Equal(expected, GeneralUtils.UnsignedMod(x, y));

    [Fact]
    public void Small_checks()
    {
        Assert.True(GeneralUtils.IsEven(-4));
        // -3 % 2 is -1 in C#, so a check that compares the remainder with 1 would miss negative
        // odd numbers.
        Assert.True(GeneralUtils.IsOdd(-3));
        Assert.False(GeneralUtils.IsOdd(0));
        Assert.True(GeneralUtils.Contains("Hello", "ELL", StringComparison.OrdinalIgnoreCase));
        Assert.False(GeneralUtils.Contains("Hello", "ELL", StringComparison.Ordinal));
        Assert.False(GeneralUtils.IsObjectAlive(null));
    }
}
