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
    private const int MeasuredRuns = 5;
    private static readonly string[] s_headings = ["benchmark", "ours", "peer", "ratio", "goal", "result"];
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
                return 64;
        }
    }

    public static string Run(TextWriter progress)
    {
        var rows = new List<string[]>();
        var notes = new List<string>();
        try
        {
            progress.WriteLine("assets: cold load, one warm-up and five runs, each in a fresh process");
            ChildProcess("cold");
            var cold = Enumerable.Range(0, MeasuredRuns).Select(_ => ChildProcess("cold")).ToList();
            var assets = $"{ChildRuns.Bundles * ChildRuns.AssetsPerBundle:N0} assets, {ChildRuns.Bundles} bundles";
            var coldLoad = Runs.Median(cold.Select(r => r[0]));
            var coldRead = Runs.Median(cold.Select(r => r[1]));
            var diskCold = !double.IsNaN(coldLoad);
            if (diskCold)
            {
                rows.Add(LoadRow($"cold load {assets}, files not in the page cache", coldLoad, coldRead, goal: true));
            }
            rows.Add(LoadRow($"cold load {assets}, files in the page cache", Runs.Median(cold.Select(r => r[2])), Runs.Median(cold.Select(r => r[3])), goal: !diskCold));
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"cold load: nothing open or cached in the loader, its code compiled by ten loads of a like set first; {cold[0][5]:N0} bundle bytes, {cold[0][6]:N0} frames and {FormatTime(Runs.Median(cold.Select(r => r[7])))} of compiling and {Runs.Median(cold.Select(r => r[8])):N0} bytes allocated in the page-cached load; loads answered without an object: {cold[0][4]}"));
            if (!diskCold)
            {
                notes.Add("the bundle files could not be dropped from the page cache here (Linux only), so the goal is judged on the page-cached load");
            }

            progress.WriteLine("assets: manager step with pending operations, one warm-up and three runs");
            ChildProcess("pending");
            var pending = Enumerable.Range(0, 3).Select(_ => ChildProcess("pending")).ToList();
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
            notes.Add($"pending loads still waiting after the measured steps: {(pending[0][2] > 0 ? "yes" : "no")}");
        }
        catch (InvalidOperationException failure)
        {
            notes.Add("asset benchmark failed: " + failure.Message);
        }
        var output = new StringBuilder(PlainTable.Render("Asset loading (stopwatch, median of runs in fresh processes):", s_headings, rows));
        foreach (var note in notes)
        {
            output.AppendLine(note);
        }
        return output.ToString();
    }

    private static string[] LoadRow(string name, double load, double read, bool goal)
    {
        var ratio = load / read;
        return
        [
            name,
            FormatTime(load),
            FormatTime(read) + " (ReadAllBytes)",
            ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x",
            goal ? "<= " + LoadGoalRatio.ToString("0.0", CultureInfo.InvariantCulture) + "x" : "-",
            goal ? Runs.Verdict(ratio <= LoadGoalRatio) : "-",
        ];
    }

    private static double[] ChildProcess(string which)
    {
        var executable = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
        var errors = child.StandardError.ReadToEndAsync();
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            throw new InvalidOperationException($"{which} run exited with {child.ExitCode}: {errors.Result.Trim()} {text.Trim()}");
        }
        return [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture))];
    }

    private static string FormatTime(double seconds) => seconds switch
    {
        >= 1 => seconds.ToString("0.000", CultureInfo.InvariantCulture) + " s",
        >= 1e-3 => (seconds * 1e3).ToString("0.000", CultureInfo.InvariantCulture) + " ms",
        >= 1e-6 => (seconds * 1e6).ToString("0.000", CultureInfo.InvariantCulture) + " us",
        _ => (seconds * 1e9).ToString("0.0", CultureInfo.InvariantCulture) + " ns",
    };
}
