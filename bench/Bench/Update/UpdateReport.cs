/*
 * Builds the benchmark's closing text from the case results: a table of times against goals, one
 * of processor time, one of memory, then a paragraph for each case that failed or missed its goal.
 * Failed cases keep a row in the first table but are filtered out of the other two, since they
 * have no runs to take medians from. The row methods only format; ratios, medians and verdicts
 * come from CaseResult, and PlainTable does the layout.
 */
using System.Text;

namespace Tidepool.Bench.Update;

/// <summary>The update table, and for each missed goal where the time went.</summary>
public static class UpdateReport
{
    private static readonly string[] s_headings = ["benchmark", "ours (median)", "curl (median)", "ratio", "goal", "result", "machine load"];

    public static string Render(IReadOnlyList<CaseResult> results, bool loggingConfigured)
    {
        var rows = results.Select(Row).ToList();
        var text = new StringBuilder(PlainTable.Render(
            "Update goals (download phase from an empty cache, 60 frames per second, beside one kept-alive curl; median of runs):", s_headings, rows));
        text.Append(PlainTable.Render(
            "Processor time per fetched file (the client's process during ours, the content server running as a process of its own; medians):",
            s_cpuHeadings, results.Where(result => result.Failure is null).Select(CpuRow)));
        text.Append(PlainTable.Render(
            "Memory (rise of the client's peak resident size over the download above its size at the start; median):",
            s_memoryHeadings, results.Where(result => result.Failure is null).Select(MemoryRow)));
        // A case gets its failure message or its breakdown, never both, and one that met its goal
        // adds nothing here.
        foreach (var result in results)
        {
            if (result.Failure is { } failure)
            {
                text.AppendLine($"{result.Update.Name}: {failure}");
            }
            else if (!result.Met)
            {
                text.AppendLine(WhereTimeWent(result));
            }
        }
        if (loggingConfigured)
        {
            text.AppendLine("Note: a log.config configures the UpdateManager log category, so these times include its logging.");
        }
        return text.ToString();
    }

    private static readonly string[] s_cpuHeadings = ["benchmark", "client per file", "curl per file", "ratio", "goal", "result"];

    private static string[] CpuRow(CaseResult result) =>
    [
        result.Update.Name,
        Runs.Microseconds(result.ClientCpuPerFile),
        Runs.Microseconds(result.CurlCpuPerFile),
        Runs.Number(result.CpuRatio, "0.00") + "x",
        "<= " + Runs.Number(CaseResult.MaxCpuRatio, "0.00") + "x",
        Runs.Verdict(result.CpuMet),
    ];

    private static readonly string[] s_memoryHeadings = ["benchmark", "peak rise", "goal", "result"];

    /// <summary>
    /// A null rise prints as "not reported", while the verdict still comes from MemoryMet.
    /// </summary>
    private static string[] MemoryRow(CaseResult result) =>
    [
        result.Update.Name,
        result.ResidentRiseMedian is { } rise ? Runs.Number(rise / (1024 * 1024), "0.0") + " MiB" : "not reported",
        "<= " + Runs.Number(CaseResult.MaxResidentRiseBytes / (1024 * 1024), "0") + " MiB",
        Runs.Verdict(result.MemoryMet),
    ];

    private static string[] Row(CaseResult result)
    {
        var goal = "<= " + Runs.Number(result.Update.MaxRatio, "0.00") + "x";
        // Returns before any median is read. The goal stays visible, and a case without a result
        // counts as a miss.
        if (result.Failure is not null)
        {
            return [result.Update.Name, "no result", "no result", "-", goal, "MISS", "-"];
        }
        return
        [
            result.Update.Name,
            Runs.Milliseconds(result.OursMedian),
            Runs.Milliseconds(result.CurlMedian),
            Runs.Number(result.Ratio, "0.00") + "x",
            goal,
            Runs.Verdict(result.Met),
            LoadRange(result.Loads),
        ];
    }

    // The lowest and highest one-minute load average over the case's rounds, for comparison with the cores.
    private static string LoadRange(IReadOnlyList<double?> loads)
    {
        // OfType drops the nulls of rounds where no load was reported, so Min and Max see real
        // values only, and an empty list is caught before they would throw.
        var known = loads.OfType<double>().ToList();
        return known.Count == 0
            ? "not reported"
            : $"{Runs.Number(known.Min(), "0.0")}-{Runs.Number(known.Max(), "0.0")} on {Environment.ProcessorCount} cores";
    }

    /// <summary>
    /// Called only for a case that has a result but missed its goal. Our figures all come from one
    /// run, the median one, so they describe the same download and can be set against each other;
    /// curl's is the median of its times.
    /// </summary>
    private static string WhereTimeWent(CaseResult result)
    {
        var run = result.MedianRun;
        var files = result.Update.FileCount;
        // Working in double avoids int overflow and keeps the fraction: 500 files of 16 KiB are
        // 7.8125 MiB.
        var megabytes = (double)files * result.Update.FileSize / (1024 * 1024);
        var text = new StringBuilder();
        text.AppendLine($"Where time goes, {result.Update.Name} (median run):");
        text.AppendLine($"  per file: ours {Runs.Milliseconds(run.DownloadSeconds / files)}, curl {Runs.Milliseconds(result.CurlMedian / files)}; "
            + $"ours {Runs.Number(megabytes / run.DownloadSeconds, "0")} MiB/s, curl {Runs.Number(megabytes / result.CurlMedian, "0")} MiB/s");
        // With 500 files in 0.5 s, 60 Hz would draw 30.0 frames and one file takes 0.06 frame
        // intervals. A value below one means that files complete faster than frames are drawn, on
        // average.
        text.AppendLine($"  frames: {run.DownloadFrames} drawn over the download (60 Hz would draw {Runs.Number(run.DownloadSeconds * 60, "0.0")}), "
            + $"{Runs.Number((double)run.DownloadFrames / files, "0.00")} per file; one file takes {Runs.Number(run.DownloadSeconds / files * 60, "0.00")} frame intervals");
        // Processor time adds up over all threads, so it can exceed the download's elapsed time.
        text.AppendLine($"  processor time of the client: {Runs.Milliseconds(run.CpuSeconds)} during ours"
            + (run.MainThreadCpuSeconds is { } main ? $"; the player's thread ran {Runs.Milliseconds(main)} of it" : ""));
        text.AppendLine($"  garbage collection pauses during ours: {Runs.Milliseconds(run.GcPauseSeconds)}");
        if (result.HttpClientMedian is { } plain)
        {
            text.AppendLine($"  a plain HttpClient fetching the same files one after another into files, no player or hashing: "
                + $"{Runs.Milliseconds(plain)} ({Runs.Number(plain / result.CurlMedian, "0.00")}x curl)");
        }
        if (result.HashSecondsPerFile is { } hash)
        {
            // Scales one file's hash to the whole case: 0.02 ms over 500 files is 10 ms, or 0.02x
            // of a curl run of 500 ms.
            text.AppendLine($"  MD5 of one file's bytes in memory on one thread: {Runs.Milliseconds(hash)} "
                + $"({Runs.Number(hash * files / result.CurlMedian, "0.00")}x curl's whole time for all files, if done one after another)");
        }
        // Ends without a line break because the caller appends one.
        text.Append($"  initialisation (manifest fetch), not counted: {Runs.Milliseconds(run.InitializeSeconds)}");
        return text.ToString();
    }
}
