namespace Tidepool.Bench;

/// <summary>One benchmark's outcome per frame; null where no measurement came back.</summary>
public sealed record FrameResult(string Name, double? MeanNanoseconds, double? AllocatedBytes);
