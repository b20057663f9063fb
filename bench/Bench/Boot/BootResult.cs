using Tidepool.Bench.Update;

namespace Tidepool.Bench.Boot;

/// <summary>
/// The measured runs: warm starts beside the empty program, then first runs with the update beside warm starts on
/// the same version and curl fetching the update's files. A failure says why the rest could not be measured.
/// </summary>
internal sealed class BootResult
{
    public const double WarmGoalRatio = 4.0;
    public const double FirstRunGoalRatio = 1.2;

    public List<ProcessTiming> Empty { get; } = [];

    public List<ProcessTiming> Warm { get; } = [];

    public List<ProcessTiming> FirstRun { get; } = [];

    public List<ProcessTiming> WarmAfterUpdate { get; } = [];

    public List<double> Curl { get; } = [];

    public int UpdateFiles { get; set; }

    public long UpdateBytes { get; set; }

    public string? Failure { get; set; }

    public List<string> Notes { get; } = [];

    public double EmptyMedian => Runs.Median(Empty.Select(run => run.Seconds));

    public double WarmMedian => Runs.Median(Warm.Select(run => run.Seconds));

    public double FirstRunMedian => Runs.Median(FirstRun.Select(run => run.Seconds));

    public double FirstRunPeerMedian => Runs.Median(WarmAfterUpdate.Select(run => run.Seconds)) + Runs.Median(Curl);

    /// <summary>The run whose wall time is the median of <paramref name="runs"/>.</summary>
    public static ProcessTiming MedianRun(List<ProcessTiming> runs) => runs.OrderBy(run => run.Seconds).ElementAt(runs.Count / 2);
}
