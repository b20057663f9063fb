using System.Globalization;

namespace Tidepool.Bench.Update;

/// <summary>The system's one-minute load average on Linux; null elsewhere. Wall times mean little beside a busy machine's.</summary>
internal static class MachineLoad
{
    public static double? OneMinute()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }
}
