/*
 * Compares the throughput of CryptoUtils.MD5Encrypt with that of the md5sum program on one
 * temporary file of random bytes. Run writes the file, reads it through, hashes it both ways in
 * each round, and hands the medians and the collected digests to Render, which builds the table
 * and decides whether the goal is met. A missed goal adds the text of Md5Breakdown, which reads
 * the same file again, so the folder is deleted only after the report is complete.
 */
using System.Diagnostics;
using Orvik;
using Tidepool.Bench.Update;

namespace Tidepool.Bench.Crypto;

/// <summary>
/// MD5 of a 256 MiB file through the framework's stream hash beside md5sum on the same file, read once first so
/// both hash from the page cache; one warm-up each, then alternating runs with the median throughputs compared.
/// </summary>
public static class Md5Benchmark
{
    /// <summary>
    /// 268,435,456 bytes, which fits an int and is a whole multiple of the chunks it is written in
    /// (4 MiB) and of those Md5Breakdown hashes (1 MiB).
    /// </summary>
    private const int FileSize = 256 * 1024 * 1024;
    private const int MeasuredRuns = 5;
    private const double MinRatio = 0.9;
    private const string Name = "MD5, 256 MiB file";

    private static readonly string[] s_headings = ["benchmark", "ours (median)", "md5sum (median)", "ratio", "goal", "result"];

    /// <summary>Runs the comparison, writing progress lines as it goes; returns the result table.</summary>
    public static string Run(TextWriter progress)
    {
        var folder = Directory.CreateTempSubdirectory("tidepool-bench-md5-").FullName;
        try
        {
            var path = Path.Combine(folder, "random.bin");
            progress.WriteLine($"{Name}: writing the file");
            WriteRandomFile(path);
            ReadThrough(path);
            var ours = new List<double>();
            var peer = new List<double>();
            // Holds the digests of both sides over all rounds, warm-up included, so a single entry
            // at the end means they all agreed. The comparison is ordinal: a difference in letter
            // case alone would count as a disagreement.
            var digests = new HashSet<string>(StringComparer.Ordinal);
            for (var round = 0; round <= MeasuredRuns; round++)
            {
                var (oursSeconds, oursDigest) = HashWithFramework(path);
                var (peerSeconds, peerDigest) = Md5sumRun.Run(path);
                digests.Add(oursDigest);
                digests.Add(peerDigest);
                var label = round == 0 ? "warm-up" : $"run {round}";
                progress.WriteLine($"  {label}: ours {Runs.Milliseconds(oursSeconds)}, md5sum {Runs.Milliseconds(peerSeconds)}");
                if (round > 0)
                {
                    ours.Add(oursSeconds);
                    peer.Add(peerSeconds);
                }
            }
            var report = Render(Throughput(ours), Throughput(peer), digests, out var met);
            // The goal is missed by a low ratio or by differing digests, and either one adds the
            // breakdown.
            return met ? report : report + Md5Breakdown.Describe(path, FileSize) + Environment.NewLine;
        }
        catch (InvalidOperationException error)
        {
            // An md5sum run that exits with an error ends the whole comparison here, and the
            // caller gets this line in place of a table.
            return Environment.NewLine + $"MD5 goal: {error.Message}; skipped." + Environment.NewLine;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double Seconds, string Digest) HashWithFramework(string path)
    {
        // The clock starts before the file is opened, because the time taken for md5sum includes
        // opening it too.
        var started = Stopwatch.GetTimestamp();
        using var stream = File.OpenRead(path);
        var digest = CryptoUtils.MD5Encrypt(stream);
        return (Stopwatch.GetElapsedTime(started).TotalSeconds, digest);
    }

    /// <summary>
    /// Megabytes here are decimal: a median of 0.5 s gives 268.435456 / 0.5, about 537 MB/s.
    /// </summary>
    private static double Throughput(List<double> seconds) => FileSize / 1e6 / Runs.Median(seconds);

    private static string Render(double ours, double peer, HashSet<string> digests, out bool met)
    {
        var ratio = ours / peer;
        var agree = digests.Count == 1;
        met = ratio >= MinRatio && agree;
        string[] row =
        [
            Name,
            Runs.Number(ours, "0") + " MB/s",
            Runs.Number(peer, "0") + " MB/s",
            Runs.Number(ratio, "0.00") + "x",
            ">= " + Runs.Number(MinRatio, "0.00") + "x",
            Runs.Verdict(met),
        ];
        var table = PlainTable.Render("MD5 goal (CryptoUtils stream hash beside md5sum, warm page cache; median of runs):", s_headings, [row]);
        var check = agree ? $"Digests agree: {digests.Single()}" : $"Digests differ: {string.Join(", ", digests)}";
        return table + check + Environment.NewLine;
    }

    private static void WriteRandomFile(string path)
    {
        var random = new Random(256);
        var chunk = new byte[4 * 1024 * 1024];
        // Buffer size 0 turns off the stream's own buffering, which the 4 MiB chunks do not need;
        // 64 of them fill the file.
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0);
        for (var written = 0; written < FileSize; written += chunk.Length)
        {
            random.NextBytes(chunk);
            file.Write(chunk);
        }
    }

    // Brings the whole file into the page cache.
    private static void ReadThrough(string path)
    {
        var buffer = new byte[4 * 1024 * 1024];
        using var file = File.OpenRead(path);
        while (file.Read(buffer) > 0)
        {
        }
    }
}
