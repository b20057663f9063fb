namespace Tidepool.Bench;

/// <summary>The per-frame goals every frame benchmark is held to.</summary>
public static class Goals
{
    public const double FrameNanoseconds = 1_000_000;
    public const double FrameAllocatedBytes = 0;

    public static bool TimeMet(FrameResult result) => result.MeanNanoseconds is < FrameNanoseconds;

    public static bool AllocationMet(FrameResult result) => result.AllocatedBytes is <= FrameAllocatedBytes;
}
