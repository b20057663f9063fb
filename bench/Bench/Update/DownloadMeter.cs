using System.Diagnostics;

namespace Tidepool.Bench.Update;

/// <summary>
/// Measures the span of a download: wall time, frames drawn, processor time of the process and of the player's
/// thread, and garbage collection pauses. Frames count until the end of the frame in which the span stops.
/// </summary>
internal sealed class DownloadMeter
{
    private long _started;
    private long _stopped;
    private TimeSpan _processStarted;
    private TimeSpan _processStopped;
    private double? _threadStarted;
    private double? _threadStopped;
    private TimeSpan _pauseStarted;
    private TimeSpan _pauseStopped;
    private bool _counting;

    public bool HasStarted => _started != 0;

    public int Frames { get; private set; }

    public double Seconds => _started == 0 || _stopped == 0 ? double.NaN : Stopwatch.GetElapsedTime(_started, _stopped).TotalSeconds;

    public double ProcessCpuSeconds => (_processStopped - _processStarted).TotalSeconds;

    public double? ThreadCpuSeconds => _threadStopped - _threadStarted;

    public double GcPauseSeconds => (_pauseStopped - _pauseStarted).TotalSeconds;

    /// <summary>How far the resident size rose above its size at the start; null where the system does not tell.</summary>
    public long? ResidentRiseBytes => _residentPeak - _residentStarted;

    private long? _residentStarted;
    private long? _residentPeak;

    /// <summary>Called on the player's thread.</summary>
    public void Start()
    {
        _counting = true;
        ResidentMemory.ResetPeak();
        _residentStarted = ResidentMemory.CurrentBytes();
        _processStarted = ProcessorTime();
        _threadStarted = ResourceUsage.ThreadSeconds();
        _pauseStarted = GC.GetTotalPauseDuration();
        _started = Stopwatch.GetTimestamp();
    }

    /// <summary>Called on the player's thread.</summary>
    public void Stop()
    {
        _stopped = Stopwatch.GetTimestamp();
        _processStopped = ProcessorTime();
        _threadStopped = ResourceUsage.ThreadSeconds();
        _pauseStopped = GC.GetTotalPauseDuration();
        _residentPeak = ResidentMemory.PeakBytes();
    }

    public void FrameDrawn()
    {
        if (!_counting)
        {
            return;
        }
        Frames++;
        _counting = _stopped == 0;
    }

    /// <summary>Processor time the whole process has used so far.</summary>
    public static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }
}
