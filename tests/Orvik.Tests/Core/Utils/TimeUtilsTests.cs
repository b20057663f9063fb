/*
 * Checks TimeUtils: binary time stamps, epoch conversions, the sorting of elapsed seconds into
 * units, and the short duration texts in both directions. Tests that read the real clock compare
 * against ranges, since time passes between the calls. The others use fixed inputs, chosen mostly
 * at the edges where one unit gives way to the next. Parsing runs under set cultures because
 * separators and letter case depend on them.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Core.Utils;

public sealed class TimeUtilsTests
{
    [Fact]
    public void BinaryStamp_is_utc_ticks_with_the_utc_marker_and_round_trips()
    {
        var before = DateTime.UtcNow;
        var stamp = TimeUtils.BinaryStamp();
        var after = DateTime.UtcNow;
        // DateTime keeps its kind in the top two bits of the binary form, and 01 there means UTC.
        // The mask 3L << 62 picks out just those bits.
        Assert.Equal(1L << 62, stamp & (3L << 62));
        var time = DateTime.FromBinary(stamp);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(time, before, after);
        Assert.InRange(TimeUtils.GetElapsedTimeFromBinary(stamp), TimeSpan.Zero, TimeSpan.FromHours(1));
        Assert.InRange(TimeUtils.GetElapsedTimeFromBinary(DateTime.UtcNow.AddHours(-2).ToBinary()).TotalHours, 1.99, 2.01);
    }

    [Fact]
    public void Epoch_conversions()
    {
        // 1,000,000,000 seconds after the epoch is 01:46:40 on that day, and the remaining 500
        // become the milliseconds.
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40, 500, DateTimeKind.Utc), TimeUtils.ConvertEpochMillisecToDateTime(1_000_000_000_500));
        Assert.Equal(TimeSpan.FromDays(1), TimeUtils.GetElapsedTimeSinceEpoch(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
        var nowMs = (long)TimeUtils.GetElapsedTimeSinceEpoch().TotalMilliseconds;
        // The stamp lies 60 seconds back; the lower bound leaves a second of slack and the upper
        // one allows for a slow run.
        Assert.InRange(TimeUtils.GetElapsedTimeFromEpochMillisec(nowMs - 60_000).TotalSeconds, 59, 3600);
    }

    /// <summary>
    /// Each unit begins exactly at its threshold and counts are cut, not rounded: 3599 / 60 gives
    /// 59 minutes. One day up to a second short of two is YESTERDAY, and 28 days (2419200) start
    /// MONTH_AGO; both carry a count of 0. Negative input stays in seconds with its sign.
    /// </summary>
    [Theory]
    [InlineData(-5, TimeUtils.ElapsedTimeType.SECONDS, -5)]
    [InlineData(59, TimeUtils.ElapsedTimeType.SECONDS, 59)]
    [InlineData(60, TimeUtils.ElapsedTimeType.MINUTES, 1)]
    [InlineData(3599, TimeUtils.ElapsedTimeType.MINUTES, 59)]
    [InlineData(7200, TimeUtils.ElapsedTimeType.HOURS, 2)]
    [InlineData(86400, TimeUtils.ElapsedTimeType.YESTERDAY, 0)]
    [InlineData(172799, TimeUtils.ElapsedTimeType.YESTERDAY, 0)]
    [InlineData(172800, TimeUtils.ElapsedTimeType.DAYS, 2)]
    [InlineData(604800, TimeUtils.ElapsedTimeType.WEEKS, 1)]
    [InlineData(2419199, TimeUtils.ElapsedTimeType.WEEKS, 3)]
    [InlineData(2419200, TimeUtils.ElapsedTimeType.MONTH_AGO, 0)]
    public void Elapsed_time_classification(int seconds, TimeUtils.ElapsedTimeType type, int time)
    {
        TimeUtils.GetElapsedTime(seconds, out var actualType, out var actualTime);
        Assert.Equal((type, time), (actualType, actualTime));
    }

    /// <summary>
    /// Parts that are zero are left out, so zero and negative times give an empty text.
    /// Milliseconds are not always kept: 61500 reads 1m 1s without its 500, while 3600250 keeps its
    /// 250.
    /// </summary>
    [Theory]
    [InlineData(0L, "")]
    [InlineData(250L, "250ms")]
    [InlineData(1500L, "1s 500ms")]
    [InlineData(60000L, "1m")]
    [InlineData(61500L, "1m 1s")]
    [InlineData(3723000L, "1h 2m 3s")]
    [InlineData(3600250L, "1h 250ms")]
    [InlineData(-10L, "")]
    public void Dev_elapsed_time_text(long ms, string expected)
    {
        Assert.Equal(expected, TimeUtils.GetDevElapsedTimeString(ms));
        Assert.Equal(expected, TimeUtils.GetDevElapsedTimeString(TimeSpan.FromMilliseconds(ms)));
    }

    /// <summary>
    /// Only the first number and its unit count, so 1h 30m gives 3600 seconds and the 30 minutes
    /// are ignored. An unknown unit is read as seconds, but a number with no unit at all fails.
    /// </summary>
    [Theory]
    [InlineData("1,500 secs", true, 1500f)]
    [InlineData("2 Hours", true, 7200f)]
    [InlineData("5min", true, 300f)]
    [InlineData("1h 30m", true, 3600f)]
    [InlineData("wait 3 fortnights", true, 3f)]
    [InlineData("no digits", false, 0f)]
    [InlineData("42", false, 0f)]
    [InlineData(null, false, 0f)]
    public void Duration_texts(string? text, bool parses, float seconds)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(parses, TimeUtils.TryParseDevSecFromElapsedTimeString(text, out var actual));
        Assert.Equal(seconds, actual);
        Assert.Equal(seconds, TimeUtils.ForceDevSecFromElapsedTimeString(text));
    }

    [Theory]
    [MemberData(nameof(DeviceCultures.All), MemberType = typeof(DeviceCultures))]
    public void Duration_texts_read_the_same_in_every_device_language(string culture)
    {
        using var scope = new CultureScope(culture);
        // With a decimal comma, as in German, this text would read as 1.5 seconds.
        Assert.Equal(1500f, TimeUtils.ForceDevSecFromElapsedTimeString("1,500 secs"));
        Assert.Equal(7200f, TimeUtils.ForceDevSecFromElapsedTimeString("2 HOURS"));
    }

    /// <summary>
    /// Units match in any letter case, by initial or by longer form; null and unknown units such as
    /// days fall back to sec.
    /// </summary>
    [Theory]
    [InlineData(null, "sec")]
    [InlineData("H", "hour")]
    [InlineData("Hours", "hour")]
    [InlineData("m", "min")]
    [InlineData("MINUTES", "min")]
    [InlineData("mins", "min")]
    [InlineData("s", "sec")]
    [InlineData("days", "sec")]
    public void Time_unit_names(string? units, string expected) => Assert.Equal(expected, TimeUtils.ParseTimeUnitsStr(units));
}
