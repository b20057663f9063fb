using BenchmarkDotNet.Running;
using Tidepool.Bench;
using Tidepool.Bench.AnimEvents;
using Tidepool.Bench.Arena;
using Tidepool.Bench.Assets;
using Tidepool.Bench.Baseline;
using Tidepool.Bench.Boot;
using Tidepool.Bench.Crypto;
using Tidepool.Bench.Errors;
using Tidepool.Bench.Frame;
using Tidepool.Bench.Glow;
using Tidepool.Bench.Net;
using Tidepool.Bench.Strings;
using Tidepool.Bench.Touch;
using Tidepool.Bench.Tweens;
using Tidepool.Bench.Update;
using Tidepool.Bench.Watch;

// Benchmarks report; they never fail the run, so the exit code is 0 either way (64 for an unknown argument).
// Arguments name the groups to run (frame, update, md5, assets, strings, boot, manifest, tweens, touch, errors, glow, animevents, net, watch, arena, baseline; all but manifest, which boot includes, and baseline when none is named; baseline needs --against FOLDER, another checkout). --quick measures frames with a
// stopwatch instead of BenchmarkDotNet and, named alone, runs only the frame group, as it always did.
if (args is [AssetsBenchmark.ChildFlag, var measurement])
{
    return AssetsBenchmark.RunChild(measurement);
}
string[] groupNames = ["frame", "update", "md5", "assets", "strings", "boot", "manifest", "tweens", "touch", "errors", "glow", "animevents", "net", "watch", "arena", "baseline"];
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("""
        Usage: dotnet run -c Release --project bench/Bench -- [GROUP ...] [--quick] [--against FOLDER]
        Runs the named groups (all when none is named) and prints each result beside its goal.
          frame    frame loop: empty frames, many objects, routines and waits (BenchmarkDotNet)
          update   resource download: the update manager against curl on a local server (needs curl)
          md5      file digests against md5sum (needs md5sum)
          assets   a cold load of many bundles beside reading their files, and the idle step
          strings  a large string table loaded beside reading and splitting the file
          boot     client start-up to the scene "Main", cold and warm, beside an empty and a one-fetch program
          manifest only the boot's start-ups over a 50,000-entry manifest (a warm start and a 10-file update)
          tweens   1,000 code tweens and 1,000 tween components beside a plain ease-and-write loop
          touch    two fingers moving every frame with gestures, joystick and slime meshes: allocations
          errors   10,000 identical errors logged in one frame: uploads and allocations per repeated error
          glow     the glow effect at the profile's screen size beside the same frame without it
          animevents 200 characters with 20 events each on a looping state beside the same animators without emitters
          net      packets a second and allocation through the game connection, and the echo round trip, beside a bare ClientWebSocket loop
          watch    the launcher's --watch: a saved string or code change to the client's new line, beside a manual re-run
          arena    the sample game's arena (200 crates, 8 players, every service) beside the empty frame: frame time and allocations
          baseline warm start and a first run with an update beside another checkout's, alternated (--against FOLDER)
          --quick  frames measured with a stopwatch instead of BenchmarkDotNet; alone, runs only the frame group
        """);
    return 0;
}
var quick = args.Contains("--quick");
var against = args.SkipWhile(arg => arg != BaselineBenchmark.AgainstOption).Skip(1).FirstOrDefault();
var named = args.Where((arg, i) => arg != "--quick" && arg != BaselineBenchmark.AgainstOption && (i == 0 || args[i - 1] != BaselineBenchmark.AgainstOption)).Select(arg => arg.ToLowerInvariant()).ToList();
if (named.FirstOrDefault(name => !groupNames.Contains(name)) is { } unknown)
{
    Console.Error.WriteLine($"unknown benchmark group '{unknown}'; use any of {string.Join(", ", groupNames)}, and --quick (see --help)");
    return 64;
}
// The manifest group is part of the boot group, and the baseline group needs another checkout: each runs only when named.
var groups = named.Count > 0 ? named : quick ? ["frame"] : groupNames.Where(name => name is not ("manifest" or "baseline")).ToList();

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
        "manifest" => BootBenchmark.RunLargeManifest(Console.Out),
        "tweens" => TweensBenchmark.Run(Console.Out),
        "touch" => TouchBenchmark.Run(Console.Out),
        "errors" => ErrorFloodBenchmark.Run(Console.Out),
        "glow" => GlowBenchmark.Run(Console.Out),
        "animevents" => AnimEventsBenchmark.Run(Console.Out),
        "net" => NetBenchmark.Run(Console.Out),
        "watch" => WatchBenchmark.Run(Console.Out),
        "arena" => ArenaBenchmark.Run(Console.Out),
        "baseline" => BaselineBenchmark.Run(Console.Out, against),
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
