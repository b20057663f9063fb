namespace Tidepool.Bench.Update;

/// <summary>One curl run: its wall time and curl's own processor time (null where the system does not report it).</summary>
public sealed record CurlTiming(double Seconds, double? CurlCpuSeconds);
