using System.Text;
using Tidepool.Bench.Boot;
using Tidepool.Bench.Update;

namespace Tidepool.Bench.Baseline;

/// <summary>
/// This build's start-up beside another checkout's (an older commit, made with <c>git worktree add</c>): the warm
/// start to "Main", and a first run that downloads a 20 MiB update, each checkout built and published by its own
/// tools and served on loopback. The two clients run alternately, the order swapped every round, so a machine whose
/// speed drifts during the run slows both alike; the goal is this build at most 2 % slower than the baseline.
/// </summary>
public static class BaselineBenchmark
{
    public const string AgainstOption = "--against";
    private const int WarmRounds = 40;
    private const int FirstRunRounds = 20;
    private const int UpdateFileCount = 4;
    private const int UpdateFileSize = 5 * 1024 * 1024;
    private const double AllowedSlowdown = 0.02;

    public static string Run(TextWriter progress, string? againstRoot)
    {
        var builds = BootBuilds.Find();
        if (builds is null || againstRoot is null || !File.Exists(Path.Combine(againstRoot, "Tidepool.slnx")))
        {
            return Environment.NewLine + $"Baseline: name a checkout to compare with, e.g. `git worktree add ../before COMMIT` and "
                + $"`-- baseline {AgainstOption} ../before`" + Environment.NewLine;
        }
        var folder = Directory.CreateTempSubdirectory("tidepool-bench-baseline-").FullName;
        try
        {
            using var baseline = CheckoutUnderTest.Prepare("the baseline", Path.GetFullPath(againstRoot), Path.Combine(folder, "baseline"), progress);
            using var current = CheckoutUnderTest.Prepare("this build", builds.Root, Path.Combine(folder, "current"), progress);
            CheckoutUnderTest[] both = [baseline, current];
            var warm = MeasureWarm(both, folder, progress);
            foreach (var checkout in both)
            {
                checkout.PublishUpdate(UpdateFileCount, UpdateFileSize);
            }
            var first = MeasureFirstRun(both, folder, progress);
            return Report(warm, first);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A first run fills each data folder, one warm start each warms the page cache; then the rounds.
    private static List<ProcessTiming>[] MeasureWarm(CheckoutUnderTest[] both, string folder, TextWriter progress)
    {
        progress.WriteLine($"baseline: warm start, one first run and one warm-up each, then {WarmRounds} rounds alternating");
        var data = both.Select(checkout => Path.Combine(folder, $"warm-{both.ToList().IndexOf(checkout)}")).ToArray();
        for (var i = 0; i < both.Length; i++)
        {
            both[i].Run(data[i]);
            Expect(both[i], both[i].Run(data[i]), "DOWNLOAD_COMPLETE");
        }
        var times = new[] { new List<ProcessTiming>(), new List<ProcessTiming>() };
        for (var round = 0; round < WarmRounds; round++)
        {
            foreach (var i in Order(round))
            {
                var run = both[i].Run(data[i]);
                Expect(both[i], run, "DOWNLOAD_COMPLETE");
                times[i].Add(run);
            }
            progress.WriteLine($"  round {round + 1}: baseline {Runs.Milliseconds(times[0][^1].Seconds)}, this build {Runs.Milliseconds(times[1][^1].Seconds)}");
        }
        return times;
    }

    // Each run starts on an empty data folder and downloads the whole update; the first round only warms up.
    private static List<ProcessTiming>[] MeasureFirstRun(CheckoutUnderTest[] both, string folder, TextWriter progress)
    {
        progress.WriteLine($"baseline: first run with the {UpdateFileCount * UpdateFileSize / (1024 * 1024)} MiB update, one warm-up and {FirstRunRounds} rounds alternating");
        var times = new[] { new List<ProcessTiming>(), new List<ProcessTiming>() };
        for (var round = 0; round <= FirstRunRounds; round++)
        {
            foreach (var i in Order(round))
            {
                var data = Path.Combine(folder, $"first-{i}-{round}");
                var run = both[i].Run(data);
                Directory.Delete(data, recursive: true);
                Expect(both[i], run, "DOWNLOAD_RESOURCES_DIRECTLY");
                if (round > 0)
                {
                    times[i].Add(run);
                }
            }
            if (round > 0)
            {
                progress.WriteLine($"  round {round}: baseline {Runs.Milliseconds(times[0][^1].Seconds)}, this build {Runs.Milliseconds(times[1][^1].Seconds)}");
            }
        }
        return times;
    }

    private static int[] Order(int round) => round % 2 == 0 ? [0, 1] : [1, 0];

    private static void Expect(CheckoutUnderTest checkout, ProcessTiming run, string expected)
    {
        if (BootMilestones.VersionCheckEvent(run) is var outcome && outcome != expected)
        {
            throw new InvalidOperationException($"{checkout.Name}'s version check gave {outcome ?? "nothing"}, not {expected}");
        }
    }

    private static string Report(List<ProcessTiming>[] warm, List<ProcessTiming>[] first)
    {
        var report = new StringBuilder();
        report.AppendLine();
        report.AppendLine($"Start-up beside the baseline checkout (medians; the two clients alternated, goal at most +{AllowedSlowdown:P0}):");
        report.AppendLine("case                               |  this build |    baseline |  change | per-round change (median) | result");
        report.AppendLine("-----------------------------------|-------------|-------------|---------|---------------------------|-------");
        Row(report, "warm start to \"Main\"", warm);
        Row(report, $"first run with the {UpdateFileCount * UpdateFileSize / (1024 * 1024)} MiB update", first);
        report.AppendLine(BootMilestones.Timeline("Where time goes, warm start of the baseline (median run):", BootResult.MedianRun(warm[0])));
        report.AppendLine(BootMilestones.Timeline("Where time goes, warm start of this build (median run):", BootResult.MedianRun(warm[1])));
        return report.ToString();
    }

    // The verdict takes the median of the rounds' own changes: each round's two runs met the same machine.
    private static void Row(StringBuilder report, string name, List<ProcessTiming>[] times)
    {
        var before = Runs.Median(times[0].Select(run => run.Seconds));
        var after = Runs.Median(times[1].Select(run => run.Seconds));
        var paired = Runs.Median(times[0].Zip(times[1], (b, a) => a.Seconds / b.Seconds - 1));
        report.AppendLine($"{name,-35}| {Runs.Milliseconds(after),11} | {Runs.Milliseconds(before),11} | {Percent(after / before - 1),7} | "
            + $"{Percent(paired),25} | {Runs.Verdict(paired <= AllowedSlowdown)}");
    }

    private static string Percent(double change) => (change >= 0 ? "+" : "") + Runs.Number(change * 100, "0.0") + " %";
}
