/*
 * Takes each update case through its own temporary folder: publish and serve the files, run the
 * manager and curl in turn, check what curl fetched, and hand the timings to a CaseResult. An
 * error reported by a manager run, or one of the expected exceptions, turns into a failed result,
 * so the remaining cases still run. Every single run settles the machine first and deletes its own
 * download folder afterwards, which is what keeps the next run's cache empty. UpdateReport renders
 * the collected results at the end.
 */
namespace Tidepool.Bench.Update;

/// <summary>
/// The update manager beside curl: each case is published, served on loopback and fetched from an empty cache,
/// once to warm up and then several times each, alternating, with the medians compared. A missed goal adds
/// a plain HttpClient reference run for the breakdown.
/// </summary>
public static class UpdateBenchmark
{
    private const int MeasuredRuns = 5;
    private const int SlowMeasuredRuns = 3;
    private const double SlowRunSeconds = 20;
    private const int ReferenceRuns = 3;

    /// <summary>Runs every case, writing progress lines as it goes; returns the result table.</summary>
    public static string Run(TextWriter progress)
    {
        if (!CurlRun.IsAvailable())
        {
            return Environment.NewLine + "Update goals: curl is not on the path, so there is nothing to compare with; skipped." + Environment.NewLine;
        }
        // The list forces every case to run here, before the report is rendered and the logging
        // flag is read.
        var results = UpdateCase.All.Select(update => Measure(update, progress)).ToList();
        return UpdateReport.Render(results, ManagerRun.LoggingConfigured);
    }

    private static CaseResult Measure(UpdateCase update, TextWriter progress)
    {
        var folder = Directory.CreateTempSubdirectory("tidepool-bench-update-").FullName;
        try
        {
            progress.WriteLine($"{update.Name}: publishing and serving the tree");
            using var tree = PublishedTree.Create(folder, update);
            var package = Path.Combine(folder, "Tidepool.apk");
            ManagerRun.WriteEmptyPackage(package);
            var config = Path.Combine(folder, "curl.config");
            var output = Path.Combine(folder, "output");
            CurlRun.WriteConfig(config, tree.FileUrls, output);
            // The cast makes the product 64-bit before it is multiplied, so a larger case cannot
            // overflow int.
            var expectedBytes = (long)update.FileCount * update.FileSize;

            var ours = new List<ManagerTiming>();
            var curl = new List<CurlTiming>();
            var loads = new List<double?>();
            var rounds = MeasuredRuns;
            // Round 0 is the warm-up, so the inclusive bound gives one pass more than is measured:
            // six passes for five runs. The bound itself may shrink during round 0.
            for (var round = 0; round <= rounds; round++)
            {
                // Sampled before the warm-up too, so a completed case holds one more load than it
                // has timings.
                loads.Add(MachineLoad.OneMinute());
                var manager = ManagerOnce(tree, package, Path.Combine(folder, "device"));
                // One failed manager run ends the case, and the timings gathered so far are
                // dropped.
                if (manager.Error is { } error)
                {
                    return CaseResult.Failed(update, error);
                }
                var curlTiming = CurlOnce(config, output, expectedBytes);
                var label = round == 0 ? "warm-up" : $"run {round}";
                progress.WriteLine($"  {label}: ours {Runs.Milliseconds(manager.DownloadSeconds)}, curl {Runs.Milliseconds(curlTiming.Seconds)}");
                if (round == 0)
                {
                    // The warm-up sets how many runs follow: 25 s leads to three, 20 s or less to
                    // five.
                    rounds = manager.DownloadSeconds > SlowRunSeconds ? SlowMeasuredRuns : MeasuredRuns;
                    continue;
                }
                ours.Add(manager);
                curl.Add(curlTiming);
            }
            var result = new CaseResult(update, ours, curl, null) { Loads = loads };
            // The reference measurements cost extra runs, so they are made only for a missed goal.
            // The tree is still being served at this point, because its using scope lasts until
            // the try block is left.
            return result.Met ? result : result with
            {
                HttpClientMedian = HttpClientMedian(tree, output),
                HashSecondsPerFile = HashReference.SecondsPerFile(update.FileSize),
            };
        }
        catch (Exception error) when (error is InvalidOperationException or HttpRequestException)
        {
            return CaseResult.Failed(update, error.Message);
        }
        finally
        {
            // The tree is disposed on leaving the try block, so the server process has ended
            // before the folder it serves is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static ManagerTiming ManagerOnce(PublishedTree tree, string package, string dataRoot)
    {
        Settle();
        try
        {
            return ManagerRun.Run(tree, package, dataRoot);
        }
        finally
        {
            Directory.Delete(dataRoot, recursive: true);
        }
    }

    /// <exception cref="InvalidOperationException">curl failed, or its files do not add up to the expected size.</exception>
    private static CurlTiming CurlOnce(string config, string outputFolder, long expectedBytes)
    {
        Settle();
        try
        {
            // The counter covers all ended children since this process began, so only the
            // difference around the run belongs to curl. Settle has already waited for its sync by
            // then, and the content server is still running, so neither is counted. Where the
            // system reports nothing, the difference is null.
            var curlCpuStarted = ResourceUsage.ChildrenSeconds();
            var seconds = CurlRun.Run(config, outputFolder);
            var curlCpu = ResourceUsage.ChildrenSeconds() - curlCpuStarted;
            // Compares the total size only, which catches missing or cut-off files but not altered
            // bytes.
            var received = Directory.EnumerateFiles(outputFolder).Sum(path => new FileInfo(path).Length);
            if (received != expectedBytes)
            {
                throw new InvalidOperationException($"curl fetched {received} bytes, not {expectedBytes}");
            }
            return new CurlTiming(seconds, curlCpu);
        }
        finally
        {
            Directory.Delete(outputFolder, recursive: true);
        }
    }

    private static double HttpClientMedian(PublishedTree tree, string outputFolder)
    {
        var seconds = new List<double>();
        // Four passes with the first discarded leave three values, so the median is the middle
        // one.
        for (var round = 0; round <= ReferenceRuns; round++)
        {
            Settle();
            try
            {
                var run = HttpClientRun.Run(tree.FileUrls, outputFolder);
                if (round > 0)
                {
                    seconds.Add(run);
                }
            }
            finally
            {
                Directory.Delete(outputFolder, recursive: true);
            }
        }
        return Runs.Median(seconds);
    }

    // Starts each run without garbage or unwritten file data from the one before.
    private static void Settle()
    {
        // Callers settle before their clocks and counters start, so the collection, the sync and
        // the pause stay out of the figures.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ExternalTool.Succeeds("sync", "");
        Thread.Sleep(TimeSpan.FromMilliseconds(100));
    }
}
