namespace Tidepool.Bench.Update;

/// <summary>
/// One update manager run. <paramref name="DownloadSeconds"/> runs from starting the download to its callback;
/// <paramref name="CpuSeconds"/> is the processor time the whole process (the client; the server runs apart) used in that span,
/// <paramref name="MainThreadCpuSeconds"/> the part of it on the player's thread (where the system reports it), and
/// <paramref name="GcPauseSeconds"/> the time the runtime held every thread for garbage collection, and
/// <paramref name="ResidentRiseBytes"/> how far the process's peak resident size rose above its size at the start.
/// </summary>
public sealed record ManagerTiming(
    double InitializeSeconds,
    double DownloadSeconds,
    int DownloadFrames,
    double CpuSeconds,
    double? MainThreadCpuSeconds,
    double GcPauseSeconds,
    long? ResidentRiseBytes,
    string? Error);
