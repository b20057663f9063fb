/*
 * Checks how EnumUtils turns enum members into texts and back, casts loose values and tests flags.
 * The private enums supply a member with a description, one without, and combinable bits. Lookups
 * go through a cache shared by the whole process, so the constructor and Dispose both empty it
 * around each test. The test device collects the log, which lets the tests check failures that are
 * reported rather than thrown.
 */
using System.ComponentModel;
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.Logging;

namespace Tidepool.Orvik.Tests.Core.Utils;

public sealed class EnumUtilsTests : IDisposable
{
    private readonly TestDevice _device = new();

    /// <summary>
    /// A remembered match changes what later strict lookups find, so no test may start with
    /// another's entries.
    /// </summary>
    public EnumUtilsTests() => EnumUtils.ClearCache();

    public void Dispose()
    {
        EnumUtils.ClearCache();
        _device.Dispose();
    }

    private enum Fruit
    {
        [Description("red apple")]
        Apple,
        Pear,
    }

    [Flags]
    private enum Rights
    {
        None = 0,
        Read = 1,
        Write = 2,
    }

    [Fact]
    public void Texts_are_descriptions_or_names()
    {
        Assert.Equal("red apple", EnumUtils.GetString(Fruit.Apple));
        Assert.Equal("Pear", EnumUtils.GetString(Fruit.Pear));
        Assert.True(EnumUtils.IsEqual("RED APPLE", Fruit.Apple));
        // A description replaces the member name as the text, so the name no longer matches.
        Assert.False(EnumUtils.IsEqual("Apple", Fruit.Apple));
        Assert.Equal(2, EnumUtils.Length<Fruit>());
        Assert.Equal(5, EnumUtils.Length<LogLevel>());
    }

    [Fact]
    public void Lookups_match_texts_and_remember_what_they_matched()
    {
        Assert.False(EnumUtils.TryGetEnum<LogLevel>("warning", out var missed));
        Assert.Equal(LogLevel.Debug, missed);
        var error = Assert.Throws<ArgumentException>(() => EnumUtils.GetEnum<LogLevel>("warning"));
        Assert.Equal("GetEnum() - \"warning\" has no matching value in enum Orvik.LogLevel", error.Message);

        Assert.Equal(LogLevel.Warning, EnumUtils.GetEnum<LogLevel>("warning", StringComparison.OrdinalIgnoreCase));
        // The same strict call failed above; it succeeds now only because the match that ignored
        // case was remembered under this text. Reordering these lines would break the test.
        Assert.Equal(LogLevel.Warning, EnumUtils.GetEnum<LogLevel>("warning"));

        Assert.True(EnumUtils.TryGetEnum<Fruit>("red apple", out var apple));
        Assert.Equal(Fruit.Apple, apple);
        Assert.False(EnumUtils.TryGetEnum<Fruit>("Apple", out _));
        Assert.False(EnumUtils.TryGetEnum<Fruit>(null, StringComparison.OrdinalIgnoreCase, out _));
    }

    [Fact]
    public void Parse_is_strict_and_SafeParse_reports_instead_of_raising()
    {
        Assert.Equal(Fruit.Pear, EnumUtils.Parse<Fruit>("Pear"));
        // Parse also takes a member's number as text: Pear follows Apple, which is 0, so it is 1.
        Assert.Equal(Fruit.Pear, EnumUtils.Parse<Fruit>("1"));
        Assert.Throws<ArgumentException>(() => EnumUtils.Parse<Fruit>("pear"));
        Assert.Equal(Fruit.Apple, EnumUtils.SafeParse<Fruit>("Banana"));
        Assert.StartsWith("[System] ArgumentException: ", Assert.Single(_device.Lines(LogKind.Warning)));
    }

    [Fact]
    public void TryCast_takes_members_and_their_numbers()
    {
        Assert.True(EnumUtils.TryCast<Fruit>(Fruit.Pear, out var pear));
        Assert.Equal(Fruit.Pear, pear);
        Assert.True(EnumUtils.TryCast<Fruit>(1, out var fromNumber));
        Assert.Equal(Fruit.Pear, fromNumber);
        Assert.False(EnumUtils.TryCast<Fruit>("Pear", out var failed));
        // A failed cast leaves the enum's zero value in the out argument, here Apple, so only the
        // return value tells failure from a real Apple.
        Assert.Equal(Fruit.Apple, failed);
        Assert.StartsWith("[System] InvalidCastException: ", Assert.Single(_device.Lines(LogKind.Warning)));
    }

    [Fact]
    public void HasFlag_checks_every_bit_and_refuses_other_enumerations()
    {
        var both = Rights.Read | Rights.Write;
        Assert.True(EnumUtils.HasFlag(both, Rights.Write));
        Assert.True(EnumUtils.HasFlag(Rights.Read, Rights.Read));
        // All bits of the flag must be present: Read is 1 and both is 3, and 1 & 3 gives 1, not 3.
        Assert.False(EnumUtils.HasFlag(Rights.Read, both));
        // Pear has the same number as Read, 1, so the refusal rests on the type alone and is
        // logged as an error.
        Assert.False(EnumUtils.HasFlag(Rights.Read, Fruit.Pear));
        Assert.Equal(["[System] The checked flag is not from the same type as the checked variable."], _device.Lines(LogKind.Error));
    }
}
