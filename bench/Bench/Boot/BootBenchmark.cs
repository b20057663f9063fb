using Tidepool.Bench.Update;
using Tidepool.Publish;
using Tidepool.Publish.Client;

namespace Tidepool.Bench.Boot;

/// <summary>
/// Start-up of the real client as a whole process: a warm start to the scene "Main" beside the smallest .NET program
/// that makes the same first request (the one-fetch program, published as the client is), and a first run that
/// downloads a 20 MiB update on a local network beside a warm start plus curl fetching the same files. The client
/// is published as the launcher publishes it, and the game from the GameLogic build of the same configuration, once
/// into a temporary folder; the game is served on loopback in this process.
/// </summary>
public static class BootBenchmark
{
    private const int MeasuredRuns = 25;
    private const int FirstRunRounds = 5;
    private const int UpdateFileCount = 4;
    private const int UpdateFileSize = 5 * 1024 * 1024;
    private const int SteppedTimeoutSeconds = 5;

    public static string Run(TextWriter progress) => Measure("boot", progress, (builds, game, runs, folder, warmData, result) =>
    {
        progress.WriteLine("boot: publishing the one-fetch program the same way");
        var fetchOnce = builds.PublishFetchOnce(Path.Combine(folder, "fetch-once"));
        MeasureWarmStart(runs, fetchOnce, warmData, result, progress);
        if (!result.WarmMet)
        {
            progress.WriteLine("boot: counting the warm boot's frames");
            result.OneFrame = runs.Limited(warmData, 1);
            result.BootFrames = BootFrames.ToMainEntrance(runs, warmData);
            result.SteppedRun = runs.Stepped(warmData, SteppedTimeoutSeconds);
            result.Variants = StartupVariants.Measure(builds, runs, warmData, folder, progress);
        }
        if (!CurlRun.IsAvailable())
        {
            result.Notes.Add("curl is not on the path, so the first run with an update has nothing to compare with; skipped.");
        }
        else
        {
            progress.WriteLine($"boot: publishing {UpdateFileCount} files of {UpdateFileSize / (1024 * 1024)} MiB as the next resource version");
            game.PublishExtraFiles(UpdateFileCount, UpdateFileSize);
            MeasureFirstRun(runs, game, folder, result, progress);
        }
        result.LargeManifest = LargeManifest.Measure(runs, game, warmData, folder, progress);
    });

    /// <summary>
    /// Only the start-ups over a large manifest, on a warm cache made by a first run: the quick way to judge work that
    /// grows with the manifest.
    /// </summary>
    public static string RunLargeManifest(TextWriter progress) => Measure("manifest", progress, (_, game, runs, folder, warmData, result) =>
    {
        runs.Client(warmData);
        ExpectEvent(runs.Client(warmData), "DOWNLOAD_COMPLETE");
        result.LargeManifest = LargeManifest.Measure(runs, game, warmData, folder, progress);
    });

    private delegate void Measurement(
        BootBuilds builds, PublishedGame game, ClientRuns runs, string folder, string warmData, BootResult result);

    // Publishes the client as the launcher does and the game, serves the game, measures, and renders the boot table.
    private static string Measure(string group, TextWriter progress, Measurement measure)
    {
        var builds = BootBuilds.Find();
        var missing = builds is null ? "no repository above the bench" : builds.Missing();
        if (builds is null || missing is not null)
        {
            return Environment.NewLine + $"Boot goals: a build is missing ({missing}); build the solution first." + Environment.NewLine;
        }
        var folder = Directory.CreateTempSubdirectory($"tidepool-bench-{group}-").FullName;
        var result = new BootResult();
        try
        {
            progress.WriteLine($"{group}: publishing the client as the launcher does ({BootBuilds.Configuration}, self-contained, composite ReadyToRun)");
            var client = builds.PublishClient(Path.Combine(folder, "client"));
            result.Command = client.Arguments.Count == 0 ? Path.GetFileName(client.Program) : $"dotnet {ClientCommand.AssemblyFileName}";
            progress.WriteLine($"{group}: publishing the game and serving its tree");
            using var game = PublishedGame.Create(builds, folder);
            var runs = new ClientRuns(builds, game, client);
            measure(builds, game, runs, folder, Path.Combine(folder, "warm"), result);
        }
        catch (Exception error) when (error is InvalidOperationException or PublishException or IOException)
        {
            result.Failure = error.Message;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return BootReport.Render(result);
    }

    // The first client run fills the data folder; one more of each warms the page cache, then they alternate.
    private static void MeasureWarmStart(ClientRuns runs, string fetchOnce, string dataFolder, BootResult result, TextWriter progress)
    {
        progress.WriteLine($"boot: warm start beside the one-fetch and the empty program, a first run, one warm-up and {MeasuredRuns} runs each");
        runs.Client(dataFolder);
        runs.Empty();
        runs.Client(dataFolder);
        for (var round = 1; round <= MeasuredRuns; round++)
        {
            var empty = runs.Empty();
            var warm = runs.Client(dataFolder);
            ExpectEvent(warm, "DOWNLOAD_COMPLETE");
            var drawn = warm.LineAt(BootMilestones.MainDrawn)
                ?? throw new InvalidOperationException($"the client wrote no line \"{BootMilestones.MainDrawn}\"");
            result.Empty.Add(empty);
            result.Warm.Add(warm);
            result.FetchOnce.Add(runs.FetchOnce());
            var fetch = runs.FetchOnce(fetchOnce);
            result.FetchOncePublished.Add(fetch);
            progress.WriteLine($"  run {round}: client {Runs.Milliseconds(warm.Seconds)} (lobby on screen {Runs.Milliseconds(drawn)}), "
                + $"one-fetch program {Runs.Milliseconds(fetch.Seconds)} (its line {Runs.Milliseconds(fetch.Lines[^1].Seconds)}), "
                + $"empty program {Runs.Milliseconds(empty.Seconds)}");
        }
    }

    // Each round: a first run into a new data folder, a warm start on what it left, then curl fetching the files
    // that the first run asked for and the warm start did not (the update). The first round only warms up.
    private static void MeasureFirstRun(ClientRuns runs, PublishedGame game, string folder, BootResult result, TextWriter progress)
    {
        progress.WriteLine($"boot: first run with the update beside a warm start plus curl, one warm-up and {FirstRunRounds} rounds");
        var config = Path.Combine(folder, "curl.config");
        var curlOutput = Path.Combine(folder, "curl");
        for (var round = 0; round <= FirstRunRounds; round++)
        {
            var dataFolder = Path.Combine(folder, $"first-{round}");
            game.Server.ResetCounters();
            var first = runs.Client(dataFolder);
            var firstPaths = game.Server.RequestCounts().Keys.ToHashSet();
            game.Server.ResetCounters();
            var warm = runs.Client(dataFolder);
            var warmPaths = game.Server.RequestCounts().Keys;
            Directory.Delete(dataFolder, recursive: true);
            ExpectEvent(first, "DOWNLOAD_RESOURCES_DIRECTLY");
            ExpectEvent(warm, "DOWNLOAD_COMPLETE");
            if (round == 0)
            {
                var update = firstPaths.Except(warmPaths).Order(StringComparer.Ordinal).ToList();
                CurlRun.WriteConfig(config, update.Select(game.Server.Url).ToList(), curlOutput);
                result.UpdateFiles = update.Count;
                result.UpdateBytes = update.Sum(path => new FileInfo(Path.Combine(game.Server.Root, path.TrimStart('/'))).Length);
                continue;
            }
            var curl = CurlRun.Run(config, curlOutput);
            var received = Directory.EnumerateFiles(curlOutput).Sum(path => new FileInfo(path).Length);
            Directory.Delete(curlOutput, recursive: true);
            if (received != result.UpdateBytes)
            {
                throw new InvalidOperationException($"curl fetched {received} bytes, not {result.UpdateBytes}");
            }
            result.FirstRun.Add(first);
            result.WarmAfterUpdate.Add(warm);
            result.Curl.Add(curl);
            progress.WriteLine($"  round {round}: first run {Runs.Milliseconds(first.Seconds)}, warm start {Runs.Milliseconds(warm.Seconds)}, curl {Runs.Milliseconds(curl)}");
        }
    }

    private static void ExpectEvent(ProcessTiming run, string expected)
    {
        var actual = BootMilestones.VersionCheckEvent(run);
        if (actual != expected)
        {
            throw new InvalidOperationException($"the version check gave {actual ?? "nothing"}, not {expected}");
        }
    }
}
