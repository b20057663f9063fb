using Tidepool.Bench.Update;

namespace Tidepool.Bench.Boot;

/// <summary>
/// The measured runs: warm starts beside the one-fetch program and the empty program, then first runs with the update
/// beside warm starts on the same version and curl fetching the update's files. A failure says why the rest could not
/// be measured.
/// </summary>
internal sealed class BootResult
{
    /// <summary>The warm start against the smallest .NET program that makes the same first request, published as the client is.</summary>
    public const double WarmGoalRatio = 1.5;
    public const double FirstRunGoalRatio = 1.2;

    /// <summary>The client's command as measured: its own executable, as the launcher starts it.</summary>
    public string Command { get; set; } = "Tidepool.Client";

    public List<ProcessTiming> Empty { get; } = [];

    public List<ProcessTiming> Warm { get; } = [];

    /// <summary>A .NET program that only fetches the version file once, run beside each warm start.</summary>
    public List<ProcessTiming> FetchOnce { get; } = [];

    /// <summary>The same program published precompiled as the client is, run beside each warm start.</summary>
    public List<ProcessTiming> FetchOncePublished { get; } = [];

    public List<ProcessTiming> FirstRun { get; } = [];

    public List<ProcessTiming> WarmAfterUpdate { get; } = [];

    public List<double> Curl { get; } = [];

    public int UpdateFiles { get; set; }

    public long UpdateBytes { get; set; }

    /// <summary>Start-ups over a cache that lists many more files; null when not measured.</summary>
    public LargeManifestResult? LargeManifest { get; set; }

    public string? Failure { get; set; }

    public List<string> Notes { get; } = [];

    /// <summary>Warm starts with other compiling settings, measured when the warm-start goal was missed.</summary>
    public List<string> Variants { get; set; } = [];

    /// <summary>Frames a warm boot runs before it asks for "Main"; null when not counted.</summary>
    public int? BootFrames { get; set; }

    /// <summary>A warm run of one frame: runtime start, package and start-up scene opened, the first frame drawn.</summary>
    public ProcessTiming? OneFrame { get; set; }

    /// <summary>A warm run on stepped time (frames flat out), ended by a time-out unless it reached "Main".</summary>
    public ProcessTiming? SteppedRun { get; set; }

    public bool WarmMet => WarmMedian / FetchOncePublishedMedian <= WarmGoalRatio;

    public double EmptyMedian => Runs.Median(Empty.Select(run => run.Seconds));

    public double WarmMedian => Runs.Median(Warm.Select(run => run.Seconds));

    public double FetchOncePublishedMedian => Runs.Median(FetchOncePublished.Select(run => run.Seconds));

    /// <summary>The warm start to the client's line that the lobby's first frame was drawn, without the end of the process.</summary>
    public double LobbyOnScreenMedian => Runs.Median(Warm.Select(run => run.LineAt(BootMilestones.MainDrawn) ?? double.NaN));

    /// <summary>The published one-fetch program to its one line, written once the fetch is done.</summary>
    public double FetchOnceLastLineMedian => Runs.Median(FetchOncePublished.Select(run => run.Lines[^1].Seconds));

    public bool LobbyOnScreenMet => LobbyOnScreenMedian / FetchOnceLastLineMedian <= WarmGoalRatio;

    public double FirstRunMedian => Runs.Median(FirstRun.Select(run => run.Seconds));

    public double FirstRunPeerMedian => Runs.Median(WarmAfterUpdate.Select(run => run.Seconds)) + Runs.Median(Curl);

    /// <summary>The run whose wall time is the median of <paramref name="runs"/>.</summary>
    public static ProcessTiming MedianRun(List<ProcessTiming> runs) => runs.OrderBy(run => run.Seconds).ElementAt(runs.Count / 2);
}
