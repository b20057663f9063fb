namespace Tidepool.Bench.Update;

/// <summary>One update to benchmark: how many files of what size, and the most ours may take as a multiple of curl's time.</summary>
public sealed record UpdateCase(string Name, int FileCount, int FileSize, double MaxRatio)
{
    public static IReadOnlyList<UpdateCase> All { get; } =
    [
        new("update, 500 files of 16 KiB", 500, 16 * 1024, 0.5),
        new("update, 20,000 files of 1 KiB", 20_000, 1024, 0.5),
        new("update, 8 files of 16 MiB", 8, 16 * 1024 * 1024, 0.8),
    ];
}
