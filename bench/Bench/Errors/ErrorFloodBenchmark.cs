using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Orvik;
using Tidepool.Bench.Update;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.ReportServer.Collector;
using Task = System.Threading.Tasks.Task;

namespace Tidepool.Bench.Errors;

/// <summary>
/// 10,000 identical errors logged in one frame with the error reporter listening and reports of errors switched on,
/// beside the same frame with only a subscriber that does nothing: the uploads of a new error logged 10,000 times in one
/// frame (goal: one) and what the reporter allocates per repeated error beyond the log line itself (goal: nothing).
/// </summary>
public static class ErrorFloodBenchmark
{
    private const int Errors = 10_000;
    private const int MeasuredRounds = 5;
    private const string FloodMessage = "the same error, again and again";

    private static readonly string[] s_headings = ["benchmark", "with the reporter", "log only", "extra per error", "uploads", "goal", "result"];

    public static string Run(TextWriter progress)
    {
        var root = Directory.CreateTempSubdirectory("tidepool-bench-errors-").FullName;
        try
        {
            var collector = Task.Run(() => ReportCollector.StartAsync(new ReportCollectorOptions { DatabasePath = Path.Combine(root, "reports.db"), Port = 0 }))
                .GetAwaiter().GetResult();
            try
            {
                return Measure(root, collector, progress);
            }
            finally
            {
                Task.Run(() => collector.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Measure(string root, ReportCollector collector, TextWriter progress)
    {
        using var package = Package(root, $"[Application]\nSendErrors = true\nErrorReportUrl = {collector.BaseUrl}\n");
        using var player = StartPlayer(root, package);
        var flood = player.CreateObject("Flood").AddComponent<ErrorFlood>();
        var reporter = player.CreateObject("Reporting").AddComponent<ErrorReporter>();
        // The first error of its kind is uploaded; the frames measured repeat it.
        Frame(player, flood, 1);
        // One frame of a new error, logged 10,000 times: its uploads.
        flood.Message = "a new error, 10,000 times in one frame";
        Frame(player, flood);
        flood.Message = FloodMessage;
        var withReporter = new List<(long Bytes, double Seconds)>();
        var logOnly = new List<(long Bytes, double Seconds)>();
        for (var round = 0; round <= MeasuredRounds; round++)
        {
            reporter.Enabled = true;
            var ours = Frame(player, flood);
            reporter.Enabled = false;
            player.Log.MessageLogged += Ignore;
            var peer = Frame(player, flood);
            player.Log.MessageLogged -= Ignore;
            if (round > 0)
            {
                withReporter.Add(ours);
                logOnly.Add(peer);
            }
        }
        reporter.Enabled = true;
        var clock = Stopwatch.StartNew();
        while (reporter.busy && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            player.RunFrame();
        }
        var uploads = collector.Store.List().Where(report => report.Summary == "a new error, 10,000 times in one frame").Sum(report => report.Count);
        var extraBytes = (Runs.Median(withReporter.Select(r => (double)r.Bytes)) - Runs.Median(logOnly.Select(r => (double)r.Bytes))) / Errors;
        progress.WriteLine($"error flood: {uploads} upload(s) for {Errors:N0} identical errors in one frame");
        string[] row =
        [
            $"{Errors:N0} identical errors in one frame",
            Runs.Milliseconds(Runs.Median(withReporter.Select(r => r.Seconds))),
            Runs.Milliseconds(Runs.Median(logOnly.Select(r => r.Seconds))),
            Runs.Number(Math.Max(0, extraBytes), "0.0") + " B",
            uploads.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "1 upload, 0 B",
            Runs.Verdict(uploads == 1 && extraBytes < 1),
        ];
        return PlainTable.Render("Error flood goal (the reporter beside a subscriber that does nothing; median frame of runs):", s_headings, [row]);
    }

    private static (long Bytes, double Seconds) Frame(Player player, ErrorFlood flood, int errors = Errors)
    {
        flood.Count = errors;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        player.RunFrame();
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return (GC.GetAllocatedBytesForCurrentThread() - bytes, seconds);
    }

    private static void Ignore(LogMessage message)
    {
    }

    private static ApplicationPackage Package(string root, string clientConfig)
    {
        var path = Path.Combine(root, "Tidepool.apk");
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using var entry = new StreamWriter(archive.CreateEntry("assets/" + Vars.CONFIG_FILE_NAME).Open());
            entry.Write(clientConfig);
        }
        return ApplicationPackage.Open(path);
    }

    private static Player StartPlayer(string root, ApplicationPackage package)
    {
        var player = FrameworkPlayers.Stepped("android", root, package);
        Vars.RefreshVars();
        return player;
    }

    /// <summary>Logs <see cref="Count"/> copies of one error in its next update, then nothing until told again.</summary>
    private sealed class ErrorFlood : Component
    {
        public int Count { get; set; }

        public string Message { get; set; } = FloodMessage;

        // Kept out of its caller, so every error has the same stack trace however the JIT compiles the frame.
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected override void OnUpdate()
        {
            for (var i = 0; i < Count; i++)
            {
                Player.Log.Error(Message);
            }
            Count = 0;
        }
    }
}
