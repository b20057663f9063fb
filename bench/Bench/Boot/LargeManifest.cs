using Tidepool.Bench.Update;

namespace Tidepool.Bench.Boot;

/// <summary>
/// Start-ups whose cost must not grow with the manifest. The game is published with 50,000 more small files, and two
/// caches are made from the warm one: one that holds them all and lists them, one that holds and lists only the rest.
/// Warm starts on the two alternate. Then 10 changed files are published and a start on the large cache updates them;
/// each update is followed by a warm start on the same cache, and the cache is put back as it was before the next.
/// Each result is the median of the differences within the pairs, which drift in the machine's load shifts alike.
/// </summary>
internal static class LargeManifest
{
    public const int ExtraFiles = 50_000;
    public const int ChangedFiles = 10;
    private const int FileSize = 1024;
    private const int WarmRounds = 20;
    private const int UpdateRounds = 20;
    private const string ManyFolder = "Many";
    private const string ChangedFolder = "Changed";
    private const string ManifestName = "update.txt";

    public static LargeManifestResult Measure(ClientRuns runs, PublishedGame game, string warmData, string folder, TextWriter progress)
    {
        progress.WriteLine($"boot: publishing {ExtraFiles:N0} files of {FileSize} bytes and filling two caches from the warm one");
        var many = game.PublishFiles(ManyFolder, ExtraFiles, FileSize);
        var large = Path.Combine(folder, "large-manifest");
        var plain = Path.Combine(folder, "plain-manifest");
        var largeCache = CopyWithCache(warmData, large);
        var plainCache = CopyWithCache(warmData, plain);
        var manifestLines = File.ReadAllLines(many.ManifestPath);
        foreach (var item in many.Items)
        {
            var isExtra = item.fileName.StartsWith(ManyFolder + "/", StringComparison.Ordinal);
            CopyResource(game, item.fileName, largeCache);
            if (!isExtra)
            {
                CopyResource(game, item.fileName, plainCache);
            }
        }
        File.WriteAllLines(Path.Combine(largeCache, ManifestName), manifestLines);
        File.WriteAllLines(Path.Combine(plainCache, ManifestName), manifestLines.Where(line => !line.StartsWith(ManyFolder + "/", StringComparison.Ordinal)));

        var result = new LargeManifestResult();
        progress.WriteLine($"boot: warm starts with and without {ExtraFiles:N0} more cached files, one warm-up and {WarmRounds} runs each");
        for (var round = 0; round <= WarmRounds; round++)
        {
            var plainRun = Expect(runs.Client(plain), "DOWNLOAD_COMPLETE");
            var largeRun = Expect(runs.Client(large), "DOWNLOAD_COMPLETE");
            if (round > 0)
            {
                result.PlainWarm.Add(plainRun.Seconds);
                result.LargeWarm.Add(largeRun.Seconds);
                progress.WriteLine($"  run {round}: plain {Runs.Milliseconds(plainRun.Seconds)}, with {ExtraFiles:N0} more {Runs.Milliseconds(largeRun.Seconds)}");
            }
        }

        progress.WriteLine($"boot: publishing {ChangedFiles} changed files; updates over the large cache beside the warm start after each, one warm-up and {UpdateRounds} rounds");
        game.PublishFiles(ChangedFolder, ChangedFiles, FileSize);
        var cachedManifest = File.ReadAllText(Path.Combine(largeCache, ManifestName));
        for (var round = 0; round <= UpdateRounds; round++)
        {
            var update = runs.Client(large);
            var warm = Expect(runs.Client(large), "DOWNLOAD_COMPLETE");
            File.WriteAllText(Path.Combine(largeCache, ManifestName), cachedManifest);
            Directory.Delete(Path.Combine(largeCache, ChangedFolder), recursive: true);
            if (round > 0)
            {
                result.Update.Add(update.Seconds);
                result.UpdateRuns.Add(update);
                result.WarmAfterUpdate.Add(warm.Seconds);
                progress.WriteLine($"  round {round}: update {Runs.Milliseconds(update.Seconds)}, warm start after it {Runs.Milliseconds(warm.Seconds)}");
            }
        }
        Directory.Delete(large, recursive: true);
        Directory.Delete(plain, recursive: true);
        return result;
    }

    // Copies the warm data folder; returns the update cache folder of the copy.
    private static string CopyWithCache(string warmData, string copy)
    {
        foreach (var path in Directory.EnumerateFiles(warmData, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(warmData, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
        var manifest = Directory.EnumerateFiles(copy, ManifestName, SearchOption.AllDirectories).Single();
        return Path.GetDirectoryName(manifest)!;
    }

    private static void CopyResource(PublishedGame game, string fileName, string cache)
    {
        var target = Path.Combine(cache, fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(game.ResourceFolder, fileName), target, overwrite: true);
    }

    private static ProcessTiming Expect(ProcessTiming run, string expected)
    {
        var actual = BootMilestones.VersionCheckEvent(run);
        return actual == expected ? run : throw new InvalidOperationException($"the version check gave {actual ?? "nothing"}, not {expected}");
    }
}

/// <summary>Wall times of the start-ups over a large manifest, in seconds.</summary>
internal sealed class LargeManifestResult
{
    public const double WarmGoalSeconds = 0.010;
    public const double UpdateGoalSeconds = 0.050;

    public List<double> PlainWarm { get; } = [];

    public List<double> LargeWarm { get; } = [];

    public List<double> Update { get; } = [];

    public List<double> WarmAfterUpdate { get; } = [];

    /// <summary>The update runs themselves, for the timeline of the median one.</summary>
    public List<ProcessTiming> UpdateRuns { get; } = [];

    /// <summary>The median of the differences between the warm starts with and without the extra files.</summary>
    public double WarmDifference => MedianDifference(LargeWarm, PlainWarm);

    /// <summary>The median of the differences between each update and the warm start after it.</summary>
    public double UpdateDifference => MedianDifference(Update, WarmAfterUpdate);

    private static double MedianDifference(List<double> ours, List<double> peer) => Runs.Median(ours.Zip(peer, (a, b) => a - b));
}
