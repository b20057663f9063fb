/*
 * Measures seconds from construction on each read of Now, so BeginFrame has nothing to advance.
 */
using System.Diagnostics;

namespace Tidepool.Engine;

/// <summary>Wall-clock time from a monotonic stopwatch.</summary>
public sealed class RealTimeSource : ITimeSource
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void BeginFrame()
    {
    }
}
