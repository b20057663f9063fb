using System.Runtime.InteropServices;

namespace Tidepool.Bench.Update;

/// <summary>Processor time (user and system) as 64-bit Linux reports it; null elsewhere.</summary>
internal static class ResourceUsage
{
    private const int RusageThread = 1;
    private const int RusageChildren = -1;

    // struct rusage on 64-bit Linux: two timevals (seconds, microseconds), then fourteen longs.
    private const int UsageSize = 18 * sizeof(long);

    /// <summary>Of the calling thread.</summary>
    public static double? ThreadSeconds() => Seconds(RusageThread);

    /// <summary>Of every child process that ended and was waited for.</summary>
    public static double? ChildrenSeconds() => Seconds(RusageChildren);

    private static double? Seconds(int who)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return null;
        }
        var usage = Marshal.AllocHGlobal(UsageSize);
        try
        {
            if (GetResourceUsage(who, usage) != 0)
            {
                return null;
            }
            var total = 0.0;
            for (var field = 0; field < 4; field += 2)
            {
                total += Marshal.ReadInt64(usage, field * sizeof(long)) + (Marshal.ReadInt64(usage, (field + 1) * sizeof(long)) / 1e6);
            }
            return total;
        }
        finally
        {
            Marshal.FreeHGlobal(usage);
        }
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetResourceUsage(int who, IntPtr usage);
}
