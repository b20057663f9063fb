using System.Globalization;

namespace Tidepool.Bench.Update;

/// <summary>Resident memory of this process on Linux: the current size, and the peak since the last reset; null elsewhere.</summary>
internal static class ResidentMemory
{
    /// <summary>Starts a new peak from the current resident size.</summary>
    public static void ResetPeak()
    {
        try
        {
            // "5" resets the peak resident size of the process.
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static long? CurrentBytes() => StatusBytes("VmRSS:");

    public static long? PeakBytes() => StatusBytes("VmHWM:");

    private static long? StatusBytes(string field)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(text => text.StartsWith(field, StringComparison.Ordinal));
            var kilobytes = line?[field.Length..].Trim().Split(' ')[0];
            return kilobytes is null ? null : long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }
}
