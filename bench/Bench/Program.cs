using BenchmarkDotNet.Running;
using Tidepool.Bench;
using Tidepool.Bench.Assets;
using Tidepool.Bench.Boot;
using Tidepool.Bench.Crypto;
using Tidepool.Bench.Frame;
using Tidepool.Bench.Net;
using Tidepool.Bench.Strings;
using Tidepool.Bench.Tweens;
using Tidepool.Bench.Update;

// Benchmarks report; they never fail the run, so the exit code is 0 either way (64 for an unknown argument).
// Arguments name the groups to run (frame, update, md5, assets, strings, boot, tweens, net; all when none is named). --quick measures frames with a
// stopwatch instead of BenchmarkDotNet and, named alone, runs only the frame group, as it always did.
if (args is [AssetsBenchmark.ChildFlag, var measurement])
{
    return AssetsBenchmark.RunChild(measurement);
}
string[] groupNames = ["frame", "update", "md5", "assets", "strings", "boot", "tweens", "net"];
var quick = args.Contains("--quick");
var named = args.Where(arg => arg != "--quick").Select(arg => arg.ToLowerInvariant()).ToList();
if (named.FirstOrDefault(name => !groupNames.Contains(name)) is { } unknown)
{
    Console.Error.WriteLine($"unknown benchmark group '{unknown}'; use any of {string.Join(", ", groupNames)}, and --quick");
    return 64;
}
var groups = named.Count > 0 ? named : quick ? ["frame"] : groupNames.ToList();

var reports = new List<string>();
foreach (var group in groupNames.Where(groups.Contains))
{
    reports.Add(group switch
    {
        "frame" => FrameReport(quick),
        "update" => UpdateBenchmark.Run(Console.Out),
        "assets" => AssetsBenchmark.Run(Console.Out),
        "strings" => StringsBenchmark.Run(Console.Out),
        "boot" => BootBenchmark.Run(Console.Out),
        "tweens" => TweensBenchmark.Run(Console.Out),
        "net" => NetBenchmark.Run(Console.Out),
        _ => Md5Benchmark.Run(Console.Out),
    });
}
// Each table is printed once at the end, after the progress lines and BenchmarkDotNet's own output.
foreach (var report in reports)
{
    Console.Write(report);
}
return 0;

static string FrameReport(bool quick)
{
    var output = new StringWriter();
    if (quick)
    {
        GoalTable.Print(output, $"Quick check ({QuickRun.MeasuredFrames:N0} frames each, stopwatch and thread allocation counter):", QuickRun.Run());
        return output.ToString();
    }
    var summary = BenchmarkRunner.Run<FrameBenchmarks>(ShortRunConfig.Create());
    GoalTable.Print(output, "Frame goals (BenchmarkDotNet, short job):", SummaryResults.From(summary));
    if (FrameBenchmarks.WaitsEndedEarly)
    {
        output.WriteLine("Note: the timed waits ended before the run did; the long-wait result undercounts waiting routines.");
    }
    return output.ToString();
}
