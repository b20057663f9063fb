namespace Tidepool.Bench.Update;

/// <summary>One curl run: its wall time, and the processor time this process (the content server) used meanwhile.</summary>
public sealed record CurlTiming(double Seconds, double ServerCpuSeconds);
