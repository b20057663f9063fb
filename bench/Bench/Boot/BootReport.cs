/*
 * Turns a BootResult into the text of the boot report, without running anything itself. Render
 * first collects the table rows, through Row for goals set as a ratio and DifferenceRow for goals
 * set in seconds, then adds the failure, the notes and the breakdown beneath the table. Sections
 * depend on what was measured, so a result cut short by a failure still yields a report of what it
 * holds.
 */
using System.Text;
using Tidepool.Bench.Update;

namespace Tidepool.Bench.Boot;

/// <summary>The boot table, and where the time of the median runs goes.</summary>
internal static class BootReport
{
    /// <summary>
    /// Row and DifferenceRow fill their six cells in this order, so a column changed here must
    /// change in both.
    /// </summary>
    private static readonly string[] s_headings = ["benchmark", "ours (median)", "peer (median)", "ratio or difference", "goal", "result"];

    public static string Render(BootResult result)
    {
        var rows = new List<string[]>();
        if (result.Warm.Count > 0)
        {
            // The peer is passed twice: as text with its explanation for the table, and as plain
            // seconds for the ratio.
            rows.Add(Row("warm start to \"Main\", headless, whole process", result.WarmMedian,
                $"{Runs.Milliseconds(result.FetchOncePublishedMedian)} (one-fetch program, published as the client is)", result.FetchOncePublishedMedian,
                BootResult.WarmGoalRatio));
            // Both sides stop at a log line here, so the end of either process is left out, unlike
            // in the row above.
            rows.Add(Row("warm start to the lobby on screen (\"Main\" drawn), headless, to the client's line", result.LobbyOnScreenMedian,
                $"{Runs.Milliseconds(result.FetchOnceLastLineMedian)} (one-fetch program to its last line)", result.FetchOnceLastLineMedian,
                BootResult.WarmGoalRatio));
        }
        if (result.FirstRun.Count > 0)
        {
            // 1024.0 makes the division floating-point, so 1,572,864 bytes show as 1.5 MiB rather
            // than 1. The peer is a sum of two medians, the warm start on the updated version and
            // curl's fetch.
            rows.Add(Row($"first run, {Runs.Number(result.UpdateBytes / (1024.0 * 1024), "0.0")} MiB update on a local network", result.FirstRunMedian,
                $"{Runs.Milliseconds(result.FirstRunPeerMedian)} (warm start + curl)", result.FirstRunPeerMedian, BootResult.FirstRunGoalRatio));
        }
        // The pattern covers both a null LargeManifest and one without warm runs. The update row
        // has its own check because those rounds are measured after the warm ones.
        if (result.LargeManifest is { PlainWarm.Count: > 0 } large)
        {
            rows.Add(DifferenceRow($"warm start, {LargeManifest.ExtraFiles:N0} more cached files", Runs.Median(large.LargeWarm),
                "warm start without them", Runs.Median(large.PlainWarm), large.WarmDifference, LargeManifestResult.WarmGoalSeconds));
        }
        if (result.LargeManifest is { Update.Count: > 0 } update)
        {
            rows.Add(DifferenceRow($"{LargeManifest.ChangedFiles}-file update over {LargeManifest.ExtraFiles:N0} cached files", Runs.Median(update.Update),
                "the warm start after it", Runs.Median(update.WarmAfterUpdate), update.UpdateDifference, LargeManifestResult.UpdateGoalSeconds));
        }
        var text = new StringBuilder(PlainTable.Render(
            $"Boot goals ({result.Command} --headless --until-scene Main, the client published as tools/Play runs it, on the published game served on loopback; median of runs):",
            s_headings, rows));
        // A failure is reported but does not end the report, since the sections below may still
        // have runs to show.
        if (result.Failure is { } failure)
        {
            text.AppendLine($"boot benchmark failed: {failure}");
        }
        foreach (var note in result.Notes)
        {
            text.AppendLine(note);
        }
        if (result.Warm.Count > 0)
        {
            // A timeline needs one real run, not a median of numbers. MedianRun sorts by wall time
            // and takes index Count / 2, so 20 runs give the eleventh fastest; an empty list would
            // throw, hence the count check.
            text.AppendLine(BootMilestones.Timeline("Where time goes, warm start (median run; times after process start, from the client's own lines):",
                BootResult.MedianRun(result.Warm)));
        }
        if (result.Warm.Count > 0)
        {
            text.AppendLine($"  an empty .NET program: {Runs.Milliseconds(result.EmptyMedian)}; the warm start takes {Runs.Number(result.WarmMedian / result.EmptyMedian, "0.0")}x "
                + $"as long, the one-fetch program (version.txt once from the same server, self-contained, composite ReadyToRun) "
                + $"{Runs.Number(result.FetchOncePublishedMedian / result.EmptyMedian, "0.0")}x");
        }
        if (result.FetchOnce.Count > 0)
        {
            // These are the runs through "dotnet", given for comparison only; the goals above use
            // the published program's runs.
            var fetch = Runs.Median(result.FetchOnce.Select(run => run.Seconds));
            text.AppendLine($"  the one-fetch program run as \"dotnet\" on its build output: {Runs.Milliseconds(fetch)} "
                + $"({Runs.Number(fetch / result.EmptyMedian, "0.0")}x the empty program)");
        }
        if (result.OneFrame is { } oneFrame)
        {
            text.AppendLine($"  a run of one frame (--frames 1): {Runs.Milliseconds(oneFrame.Seconds)}");
        }
        if (result.BootFrames is { } frames)
        {
            // The benchmark runs frames unpaced, so this converts the count to paced time: 90
            // frames / 60.0 = 1.5 s. It is a lower bound because a frame may take longer than its
            // slot.
            text.AppendLine($"  frames before the boot asks for \"Main\": {frames}; run back to back here (--unthrottled), paced at 60 Hz "
                + $"they would take at least {Runs.Milliseconds(frames / 60.0)} ({Runs.Number(frames / 60.0 / result.EmptyMedian, "0.0")}x the empty program)");
        }
        if (result.SteppedRun is { } stepped)
        {
            var outcome = BootMilestones.VersionCheckEvent(stepped) ?? "no answer";
            // ClientRuns.Stepped returns a run only for exit code 0 or 2 and throws for others, so
            // a non-zero code here means the time-out.
            var main = stepped.ExitCode == 0 ? "reached \"Main\"" : "timed out before \"Main\"";
            text.AppendLine($"  --stepped-time (frames flat out, 1/60 s of frame time each): the version check gave {outcome} "
                + $"and the run {main} after {Runs.Milliseconds(stepped.Seconds)}");
        }
        if (result.Variants.Count > 0)
        {
            text.AppendLine("Warm start with other compiling settings (median of runs each):");
            result.Variants.ForEach(line => text.AppendLine(line));
        }
        if (result.LargeManifest is { UpdateRuns.Count: > 0 } updates)
        {
            // Uses the whole runs kept in UpdateRuns, since the Update list holds only their
            // seconds and has no log lines.
            text.AppendLine(BootMilestones.Timeline($"Where time goes, {LargeManifest.ChangedFiles}-file update over {LargeManifest.ExtraFiles:N0} cached files (median run):",
                BootResult.MedianRun(updates.UpdateRuns)));
        }
        if (result.FirstRun.Count > 0)
        {
            text.AppendLine(BootMilestones.Timeline("Where time goes, first run with the update (median run):", BootResult.MedianRun(result.FirstRun)));
            // The two times printed here are the parts that add up to the peer in the first-run
            // row. WarmAfterUpdate is the list of BootResult, not the one of the same name in
            // LargeManifestResult.
            text.AppendLine($"  the update (what the first run fetched and the warm start did not): {result.UpdateFiles} files, {result.UpdateBytes:N0} bytes; curl fetched them in "
                + $"{Runs.Milliseconds(Runs.Median(result.Curl))}, a warm start on the updated version took "
                + Runs.Milliseconds(Runs.Median(result.WarmAfterUpdate.Select(run => run.Seconds))));
        }
        return text.ToString();
    }

    // The difference is the median of the paired runs' differences, not the difference of the medians.
    private static string[] DifferenceRow(string name, double ours, string peerName, double peerSeconds, double difference, double goalSeconds)
    {
        // The two printed times need not subtract to the printed difference: 10, 20, 30 ms against
        // 9, 12, 29 ms have medians 20 and 12, but the paired differences 1, 8, 1 have the median
        // 1. A plus is added by hand because a negative number brings its own sign.
        return
        [
            name,
            Runs.Milliseconds(ours),
            $"{Runs.Milliseconds(peerSeconds)} ({peerName})",
            (difference >= 0 ? "+" : "") + Runs.Milliseconds(difference),
            "<= +" + Runs.Milliseconds(goalSeconds),
            Runs.Verdict(difference <= goalSeconds),
        ];
    }

    private static string[] Row(string name, double ours, string peer, double peerSeconds, double goalRatio)
    {
        // The verdict uses the unrounded ratio, so 1.504 prints as 1.50x and still misses a goal
        // of 1.50x, while exactly 1.5 meets it. A NaN time makes the comparison false and counts
        // as a miss.
        var ratio = ours / peerSeconds;
        return
        [
            name,
            Runs.Milliseconds(ours),
            peer,
            Runs.Number(ratio, "0.00") + "x",
            "<= " + Runs.Number(goalRatio, "0.00") + "x",
            Runs.Verdict(ratio <= goalRatio),
        ];
    }
}
