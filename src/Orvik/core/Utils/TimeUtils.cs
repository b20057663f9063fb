/*
 * Converts between time stamps, spans, second counts and texts. For players, GetElapsedTime
 * reduces seconds to a unit and a count, and GetElapsedTimeString turns that pair into a
 * string-table text through the tags of an ElapsedStringSet. For developers,
 * GetDevElapsedTimeString writes compact durations, while the parsing methods read one number and
 * unit back into seconds. The methods keep no state between calls; those measuring up to now read
 * the UTC clock.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Orvik;

/// <summary>Time stamps, elapsed-time classification and texts, and short duration texts such as "5 min".</summary>
public static partial class TimeUtils
{
    public const int SEC_PER_MINUTE = 60;
    public const int SEC_PER_HOUR = 3600;
    public const int SEC_PER_DAY = 86400;
    public const int SEC_PER_WEEK = 604800;
    public const int MS_PER_SEC = 1000;
    public const int MS_PER_MINUTE = 60000;
    public const int MS_PER_HOUR = 3600000;
    public const string DEFAULT_TIME_UNITS_STR = "sec";

    /// <summary>
    /// 28 days, or 2,419,200 seconds: from here on GetElapsedTime answers MONTH_AGO.
    /// </summary>
    private const int SEC_PER_FOUR_WEEKS = 4 * SEC_PER_WEEK;

    /// <summary>
    /// The UTC kind carries over to dates computed from this value, such as those of
    /// ConvertEpochMillisecToDateTime.
    /// </summary>
    public static readonly DateTime EPOCH_TIME = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// One instance shared by its users; readonly protects the reference only, so a write to one of
    /// its fields reaches them all.
    /// </summary>
    public static readonly ElapsedStringSet SPLASHSCREEN_DATETIME_STRINGSET = new()
    {
        m_seconds = "DATETIME_SPLASHSCREEN_SECONDS",
        m_minutes = "DATETIME_SPLASHSCREEN_MINUTES",
        m_hours = "DATETIME_SPLASHSCREEN_HOURS",
        m_yesterday = "DATETIME_SPLASHSCREEN_DAY",
        m_days = "DATETIME_SPLASHSCREEN_DAYS",
        m_weeks = "DATETIME_SPLASHSCREEN_WEEKS",
        m_monthAgo = "DATETIME_SPLASHSCREEN_MONTH",
    };

    /// <summary>The unit an elapsed time is told in ("3 hours ago", "Yesterday"), as <see cref="GetElapsedTime"/> picks it.</summary>
    public enum ElapsedTimeType
    {
        SECONDS = 0,
        MINUTES = 1,
        HOURS = 2,
        YESTERDAY = 3,
        DAYS = 4,
        WEEKS = 5,
        MONTH_AGO = 6,
    }

    /// <summary>The current UTC time as ticks with bit 62 set as the UTC marker.</summary>
    public static long BinaryStamp() => DateTime.UtcNow.ToBinary();

    public static DateTime ConvertEpochMillisecToDateTime(long millisec) => EPOCH_TIME.AddMilliseconds(millisec);

    /// <summary>
    /// Subtracting dates ignores their kind, so the end must be given in UTC; a local time would
    /// shift the result by its offset.
    /// </summary>
    public static TimeSpan GetElapsedTimeSinceEpoch(DateTime? endDateTime = null) => (endDateTime ?? DateTime.UtcNow) - EPOCH_TIME;

    /// <summary>
    /// Expects a value from BinaryStamp, whose UTC marker FromBinary restores. A start in the
    /// future gives a negative span.
    /// </summary>
    public static TimeSpan GetElapsedTimeFromBinary(long start) => DateTime.UtcNow - DateTime.FromBinary(start);

    public static TimeSpan GetElapsedTimeFromEpochMillisec(long millisec) => DateTime.UtcNow - ConvertEpochMillisecToDateTime(millisec);

    /// <summary>
    /// The first matching limit wins, so the limits must stay in ascending order. Division drops
    /// the remainder: 7,199 seconds give HOURS and 1. YESTERDAY means 24 to 48 hours ago, not the
    /// previous calendar day, so 172,799 seconds are YESTERDAY and 172,800 are DAYS with 2.
    /// YESTERDAY and MONTH_AGO carry no count and report 0; a negative input comes back unchanged
    /// as SECONDS.
    /// </summary>
    public static void GetElapsedTime(int seconds, out ElapsedTimeType timeType, out int time)
    {
        (timeType, time) = seconds switch
        {
            < SEC_PER_MINUTE => (ElapsedTimeType.SECONDS, seconds),
            < SEC_PER_HOUR => (ElapsedTimeType.MINUTES, seconds / SEC_PER_MINUTE),
            < SEC_PER_DAY => (ElapsedTimeType.HOURS, seconds / SEC_PER_HOUR),
            < 2 * SEC_PER_DAY => (ElapsedTimeType.YESTERDAY, 0),
            < SEC_PER_WEEK => (ElapsedTimeType.DAYS, seconds / SEC_PER_DAY),
            < SEC_PER_FOUR_WEEKS => (ElapsedTimeType.WEEKS, seconds / SEC_PER_WEEK),
            _ => (ElapsedTimeType.MONTH_AGO, 0),
        };
    }

    /// <summary>The string table's text for how long ago <paramref name="seconds"/> is, such as "5 minutes ago".</summary>
    public static string GetElapsedTimeString(int seconds, ElapsedStringSet stringSet)
    {
        GetElapsedTime(seconds, out var timeType, out var time);
        return GetElapsedTimeString(timeType, time, stringSet);
    }

    /// <summary>
    /// The texts for yesterday and a month ago take no number, so time is ignored for them. The
    /// last arm serves MONTH_AGO and also any value outside the enumeration.
    /// </summary>
    public static string GetElapsedTimeString(ElapsedTimeType timeType, int time, ElapsedStringSet stringSet) => timeType switch
    {
        ElapsedTimeType.SECONDS => GameStrings.Format(stringSet.m_seconds, time),
        ElapsedTimeType.MINUTES => GameStrings.Format(stringSet.m_minutes, time),
        ElapsedTimeType.HOURS => GameStrings.Format(stringSet.m_hours, time),
        ElapsedTimeType.YESTERDAY => GameStrings.Get(stringSet.m_yesterday),
        ElapsedTimeType.DAYS => GameStrings.Format(stringSet.m_days, time),
        ElapsedTimeType.WEEKS => GameStrings.Format(stringSet.m_weeks, time),
        _ => GameStrings.Get(stringSet.m_monthAgo),
    };

    /// <summary>A compact duration such as "1h 2m 3s" or "1s 500ms"; zero gives the empty text.</summary>
    public static string GetDevElapsedTimeString(TimeSpan span) => GetDevElapsedTimeString((long)span.TotalMilliseconds);

    /// <summary>
    /// Takes off the largest unit first and passes the remainder on. Hours are the top unit and are
    /// not capped, so 90,000,000 ms give "25h". A negative duration gives the empty text, as zero
    /// does.
    /// </summary>
    public static string GetDevElapsedTimeString(long ms)
    {
        var text = new StringBuilder();
        var parts = 0;
        void Part(long count, string unit)
        {
            // Matters for the milliseconds, which may be zero or negative; the larger units are
            // only passed on when at least 1.
            if (count <= 0)
            {
                return;
            }
            if (parts > 0)
            {
                text.Append(' ');
            }
            text.Append(count.ToString(CultureInfo.CurrentCulture)).Append(unit);
            parts++;
        }
        if (ms >= MS_PER_HOUR)
        {
            Part(ms / MS_PER_HOUR, "h");
            ms %= MS_PER_HOUR;
        }
        if (ms >= MS_PER_MINUTE)
        {
            Part(ms / MS_PER_MINUTE, "m");
            ms %= MS_PER_MINUTE;
        }
        if (ms >= MS_PER_SEC)
        {
            Part(ms / MS_PER_SEC, "s");
            ms %= MS_PER_SEC;
        }
        // Milliseconds appear only beside at most one larger unit: 1,500 gives "1s 500ms" and
        // 3,600,500 gives "1h 500ms", but 61,500 gives "1m 1s" and drops the rest.
        if (parts <= 1)
        {
            Part(ms, "ms");
        }
        return text.ToString();
    }

    /// <summary>Seconds from the first number-and-unit pair of a text such as "1,500 secs" or "2 Hours".</summary>
    public static bool TryParseDevSecFromElapsedTimeString(string? timeStr, out float sec)
    {
        sec = 0;
        // The pattern needs a unit, so a bare "90" fails, as null does. Only the first pair
        // counts: "1h 30m" gives 3600.
        var match = DurationPattern().Match(timeStr ?? "");
        // Commas are thousands separators here whatever the device's language, so "1,500 secs"
        // reads as 1500.
        if (!match.Success
            || !float.TryParse(match.Groups["number"].Value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var number))
        {
            return false;
        }
        // The arms must match the words ParseTimeUnitsStr returns; "2 Hours" becomes "hour" and
        // gives 7200. Seconds and unrecognised units leave the number as it is.
        sec = ParseTimeUnitsStr(match.Groups["units"].Value) switch
        {
            "min" => number * SEC_PER_MINUTE,
            "hour" => number * SEC_PER_HOUR,
            _ => number,
        };
        return true;
    }

    /// <summary>
    /// Unreadable text gives 0, just as "0 sec" does; call the Try method where the difference
    /// matters.
    /// </summary>
    public static float ForceDevSecFromElapsedTimeString(string? timeStr) =>
        TryParseDevSecFromElapsedTimeString(timeStr, out var sec) ? sec : 0;

    /// <summary>"hour", "min" or "sec" for the many ways of writing a time unit.</summary>
    public static string ParseTimeUnitsStr(string? unitsStr) => unitsStr?.ToLowerInvariant() switch
    {
        null => DEFAULT_TIME_UNITS_STR,
        "h" or "hour" or "hours" => "hour",
        "m" or "min" or "mins" or "minute" or "minutes" => "min",
        _ => DEFAULT_TIME_UNITS_STR,
    };

    /// <summary>
    /// The group names are looked up as strings by the parser above, so rename them in both places.
    /// </summary>
    [GeneratedRegex(@"(?<number>(?:[0-9]+,)*[0-9]+)\s*(?<units>[a-zA-Z]+)")]
    private static partial Regex DurationPattern();

    /// <summary>String-table tags for each kind of elapsed time.</summary>
    public class ElapsedStringSet
    {
        public string m_seconds = "";
        public string m_minutes = "";
        public string m_hours = "";
        public string m_yesterday = "";
        public string m_days = "";
        public string m_weeks = "";
        public string m_monthAgo = "";
    }
}
