namespace Tidepool.Bench.Update;

/// <summary>The measured runs of one update case, or why it could not be measured.</summary>
public sealed record CaseResult(UpdateCase Update, IReadOnlyList<ManagerTiming> Ours, IReadOnlyList<CurlTiming> Curl, string? Failure)
{
    public static CaseResult Failed(UpdateCase update, string failure) => new(update, [], [], failure);

    public double OursMedian => Runs.Median(Ours.Select(run => run.DownloadSeconds));

    public double CurlMedian => Runs.Median(Curl.Select(run => run.Seconds));

    public double Ratio => OursMedian / CurlMedian;

    public bool Met => Failure is null && Ratio <= Update.MaxRatio;

    /// <summary>The run whose download time is the median, for the breakdown of where time goes.</summary>
    public ManagerTiming MedianRun => Ours.OrderBy(run => run.DownloadSeconds).ElementAt(Ours.Count / 2);

    /// <summary>Processor time of the client per fetched file: this process's time during ours (the server runs apart).</summary>
    public double ClientCpuPerFile => Runs.Median(Ours.Select(run => run.CpuSeconds)) / Update.FileCount;

    /// <summary>curl's own processor time per fetched file; NaN where the system does not report it.</summary>
    public double CurlCpuPerFile => Runs.Median(Curl.Select(run => run.CurlCpuSeconds ?? double.NaN)) / Update.FileCount;

    public double CpuRatio => ClientCpuPerFile / CurlCpuPerFile;

    public bool CpuMet => Failure is null && CpuRatio <= MaxCpuRatio;

    /// <summary>The most processor time per file the client may use, as a multiple of curl's.</summary>
    public const double MaxCpuRatio = 1.5;

    /// <summary>Median rise of the client's peak resident size over the download; null where not reported.</summary>
    public double? ResidentRiseMedian => Ours.All(run => run.ResidentRiseBytes is not null)
        ? Runs.Median(Ours.Select(run => (double)run.ResidentRiseBytes!.Value))
        : null;

    /// <summary>The most the update may add to the resident size.</summary>
    public const double MaxResidentRiseBytes = 32 * 1024 * 1024;

    public bool MemoryMet => Failure is null && ResidentRiseMedian is <= MaxResidentRiseBytes;

    /// <summary>The machine's one-minute load average at the start of each round; empty where the system does not tell.</summary>
    public IReadOnlyList<double?> Loads { get; init; } = [];

    /// <summary>Median wall time of the plain HttpClient reference, measured only when the goal was missed.</summary>
    public double? HttpClientMedian { get; init; }

    /// <summary>MD5 of one file's bytes in memory, measured only when the goal was missed.</summary>
    public double? HashSecondsPerFile { get; init; }
}
