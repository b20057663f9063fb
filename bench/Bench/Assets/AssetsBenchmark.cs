/*
 * Runs each asset measurement in fresh child processes of the same program and turns the numbers
 * they print into a table with notes. Run starts a child through ChildProcess; in the child,
 * RunChild picks the measurement, which writes lines beginning with "round" or "result". Those
 * lines come back as arrays read by position, so the order in which ChildRuns prints its values
 * and the indexes used here must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Tidepool.Bench.Update;

namespace Tidepool.Bench.Assets;

/// <summary>Asset loading: a cold load of many bundles beside reading their files, and the manager's idle step.</summary>
public static class AssetsBenchmark
{
    public const string ChildFlag = "--assets-child";
    private const int ColdProcesses = 3;
    private static readonly string[] s_headings = ["benchmark", "ours", "peer", "ratio", "goal", "result"];
    /// <summary>
    /// The highest ratio of load time to plain read time that still passes; exactly 1.3 passes.
    /// </summary>
    private const double LoadGoalRatio = 1.3;

    /// <summary>Runs one measurement in this process (called in the child) and prints its result line.</summary>
    public static int RunChild(string which)
    {
        switch (which)
        {
            case "cold":
                ChildRuns.ColdLoad(Console.Out);
                return 0;
            case "pending":
                ChildRuns.PendingStep(Console.Out);
                return 0;
            default:
                Console.Error.WriteLine($"unknown asset measurement '{which}'");
                // A code other than zero makes ChildProcess throw in the parent, with the message
                // above in its text.
                return 64;
        }
    }

    public static string Run(TextWriter progress)
    {
        var rows = new List<string[]>();
        var notes = new List<string>();
        try
        {
            progress.WriteLine($"assets: cold load, one warm-up process and {ColdProcesses} measured ones of {ChildRuns.Rounds} rounds each");
            var loadBefore = MachineLoad.OneMinute();
            // The result of this first process is thrown away; it only warms up for the measured
            // ones.
            ChildProcess("cold");
            var children = Enumerable.Range(0, ColdProcesses).Select(_ => ChildProcess("cold")).ToList();
            var loadAfter = MachineLoad.OneMinute();
            // Pools the rounds of all processes, 3 x 15 = 45, so the medians span processes as
            // well as rounds.
            var rounds = children.SelectMany(c => c.Rounds).ToList();
            // Positions in a cold result: 0 answers without an object, 1 bundle bytes, 2 frames, 3
            // compiling seconds, 4 bytes allocated.
            var last = children[^1].Result;
            var assets = $"{ChildRuns.Bundles * ChildRuns.AssetsPerBundle:N0} assets, {ChildRuns.Bundles} bundles";
            // A child prints NaN for both cold values when the files could not be dropped from the
            // page cache. It decides that once before its rounds, so the first round stands for
            // the rest.
            var diskCold = !double.IsNaN(rounds[0][0]);
            if (diskCold)
            {
                rows.Add(LoadRow($"cold load {assets}, files not in the page cache", rounds, load: 0, read: 1, goal: true));
            }
            // Only one of the two rows carries the goal: the disk-cold one if it exists, otherwise
            // this one.
            rows.Add(LoadRow($"cold load {assets}, files in the page cache", rounds, load: 2, read: 3, goal: !diskCold));
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"cold load: {rounds.Count} rounds in {ColdProcesses} processes, load and read alternating which goes first; ratio: the median of each round's own ratio; one-minute load average {FormatLoad(loadBefore)} before, {FormatLoad(loadAfter)} after"));
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"cold load: nothing open or cached in the loader, its code compiled by ten loads of a like set first; {last[1]:N0} bundle bytes, {last[2]:N0} frames, {FormatTime(last[3])} of compiling and {last[4]:N0} bytes allocated in the last page-cached load; loads answered without an object: {last[0]}"));
            if (!diskCold)
            {
                notes.Add("the bundle files could not be dropped from the page cache here (Linux only), so the goal is judged on the page-cached load");
            }

            progress.WriteLine("assets: manager step with pending operations, one warm-up and three runs");
            ChildProcess("pending");
            // Positions in a pending result: 0 nanoseconds per step, 1 bytes per step, 2 whether a
            // load still waits. The time is divided by 1e9 below because FormatTime takes seconds.
            var pending = Enumerable.Range(0, 3).Select(_ => ChildProcess("pending").Result).ToList();
            var time = Runs.Median(pending.Select(r => r[0]));
            var bytes = Runs.Median(pending.Select(r => r[1]));
            rows.Add(
            [
                $"manager step, {ChildRuns.PendingLoads:N0} pending bundle opens (asset loads waiting)",
                bytes.ToString("0.###", CultureInfo.InvariantCulture) + " B/frame, " + FormatTime(time / 1e9) + "/frame",
                "-",
                "-",
                "0 B/frame",
                Runs.Verdict(bytes <= 0),
            ]);
            // Shows that the steps were measured with work outstanding; the flag is taken from the
            // first measured run.
            notes.Add($"pending loads still waiting after the measured steps: {(pending[0][2] > 0 ? "yes" : "no")}");
        }
        catch (InvalidOperationException failure)
        {
            // Rows finished before the failure stay in the table, and the reason is printed below
            // it.
            notes.Add("asset benchmark failed: " + failure.Message);
        }
        var output = new StringBuilder(PlainTable.Render("Asset loading (stopwatch, medians of rounds in fresh processes):", s_headings, rows));
        foreach (var note in notes)
        {
            output.AppendLine(note);
        }
        return output.ToString();
    }

    private static string[] LoadRow(string name, List<double[]> rounds, int load, int read, bool goal)
    {
        // Divides within each round before taking the median, so a load is compared with the read
        // made beside it. Rounds of 3/1, 4/4 and 10/5 give 2, where the two medians, 4 and 4,
        // would give 1; the printed ratio need not match the printed times.
        var ratio = Runs.Median(rounds.Select(r => r[load] / r[read]));
        return
        [
            name,
            FormatTime(Runs.Median(rounds.Select(r => r[load]))),
            FormatTime(Runs.Median(rounds.Select(r => r[read]))) + " (ReadAllBytes)",
            ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x",
            goal ? "<= " + LoadGoalRatio.ToString("0.0", CultureInfo.InvariantCulture) + "x" : "-",
            goal ? Runs.Verdict(ratio <= LoadGoalRatio) : "-",
        ];
    }

    private static string FormatLoad(double? load) => load is { } value ? value.ToString("0.00", CultureInfo.InvariantCulture) : "unknown";

    /// <summary>Runs one measurement in a fresh process: its "round" lines and its "result" line, as numbers.</summary>
    private static (List<double[]> Rounds, double[] Result) ChildProcess(string which)
    {
        var executable = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // When started through the dotnet host, the process path is the host itself, so the
        // program's assembly must be its first argument.
        if (Path.GetFileNameWithoutExtension(executable) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        }
        start.ArgumentList.Add(ChildFlag);
        start.ArgumentList.Add(which);
        if (which == "cold")
        {
            // Fully optimised code from the first call, as the loader's code is once a game has run for a while;
            // the warm-up loads inside the child take the compiling time, so the measured load sees none of it.
            start.Environment["DOTNET_TieredCompilation"] = "0";
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException("child did not start");
        // Errors are read in the background while output is read to its end; otherwise a child
        // filling the error pipe would block, and both processes would wait for ever.
        var errors = child.StandardError.ReadToEndAsync();
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var lines = text.Split('\n');
        var result = lines.FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        // A child that exits with 0 but prints no result line counts as failed too.
        if (child.ExitCode != 0 || result is null)
        {
            throw new InvalidOperationException($"{which} run exited with {child.ExitCode}: {errors.Result.Trim()} {text.Trim()}");
        }
        // Empty for a pending run, which prints only its result line.
        var rounds = lines.Where(l => l.StartsWith("round ", StringComparison.Ordinal)).Select(Numbers).ToList();
        return (rounds, Numbers(result));
    }

    /// <summary>
    /// Drops the leading word and parses the rest: "round NaN NaN 0.25 0.2" becomes NaN, NaN, 0.25,
    /// 0.2. A carriage return left by splitting on line feeds is accepted as trailing white space.
    /// </summary>
    private static double[] Numbers(string line) =>
        [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture))];

    /// <summary>
    /// Picks the largest unit that gives at least 1, so 0.0025 prints as "2.500 ms". Zero falls
    /// through to nanoseconds.
    /// </summary>
    private static string FormatTime(double seconds) => seconds switch
    {
        >= 1 => seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s",
        >= 1e-3 => (seconds * 1e3).ToString("0.000", CultureInfo.InvariantCulture) + " ms",
        >= 1e-6 => (seconds * 1e6).ToString("0.000", CultureInfo.InvariantCulture) + " us",
        _ => (seconds * 1e9).ToString("0.0", CultureInfo.InvariantCulture) + " ns",
    };
}
