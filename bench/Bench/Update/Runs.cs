/*
 * Reduces repeated timings to one median and turns numbers into text under the invariant culture,
 * so the tables read the same whatever the machine's locale.
 */
using System.Globalization;

namespace Tidepool.Bench.Update;

/// <summary>Medians and the number formats the wall-clock benchmarks print.</summary>
public static class Runs
{
    /// <summary>
    /// Sorts a copy, so the caller's order stays. Five values give index 2; four give the mean of
    /// indexes 1 and 2; none give NaN.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>Milliseconds with three significant figures or more.</summary>
    public static string Milliseconds(double seconds)
    {
        var milliseconds = seconds * 1000;
        // Decimals shrink as the value grows: 0.01234 s becomes "12.34 ms" and 0.25 s "250.0 ms".
        // NaN matches no comparison and falls to the last arm.
        var format = milliseconds switch
        {
            >= 100 => "0.0",
            >= 10 => "0.00",
            _ => "0.000",
        };
        return milliseconds.ToString(format, CultureInfo.InvariantCulture) + " ms";
    }

    public static string Microseconds(double seconds) => (seconds * 1e6).ToString("0.0", CultureInfo.InvariantCulture) + " us";

    public static string Number(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    public static string Verdict(bool met) => met ? "PASS" : "MISS";
}
