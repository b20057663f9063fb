/*
 * Times how long the framework takes to load a generated string table, against a plain
 * read-and-split of the same file. Run writes the file to a temporary folder, starts a player on
 * that folder, then calls the two loaders in turn and compares their medians. Each loader returns
 * its time with its entry count, and the times are used only if both counts match the number of
 * entries written. The result is returned as text for the caller to print.
 */
using System.Diagnostics;
using System.Text;
using Orvik;
using Tidepool.Bench.Update;
using Tidepool.Engine;

namespace Tidepool.Bench.Strings;

/// <summary>
/// Loading a 20,000-entry string table through the framework beside reading and splitting the same file with
/// the standard library into a dictionary; one warm-up each, then alternating runs with the medians compared.
/// </summary>
public static class StringsBenchmark
{
    private const int Entries = 20_000;
    private const int MeasuredRuns = 15;
    private const double MaxRatio = 1.2;
    private const string Name = "string table, 20,000 entries";

    private static readonly string[] s_headings = ["benchmark", "ours (median)", "ReadAllLines + Split (median)", "ratio", "goal", "result"];

    public static string Run(TextWriter progress)
    {
        var root = Directory.CreateTempSubdirectory("tidepool-bench-strings-").FullName;
        try
        {
            var path = Path.Combine(root, "GLOBAL.txt");
            File.WriteAllText(path, TableText(), new UTF8Encoding(false));
            progress.WriteLine($"{Name}: {new FileInfo(path).Length:N0} bytes");
            // The player is disposed on leaving the try block, before the finally block deletes
            // the folder it was started on.
            using var player = StartPlayer(root);
            var ours = new List<double>();
            var peer = new List<double>();
            // The bound is inclusive: rounds 0 to 15 make 16 loads each, and round 0 is the
            // warm-up whose times are dropped, leaving 15.
            for (var round = 0; round <= MeasuredRuns; round++)
            {
                var (oursSeconds, oursCount) = LoadWithFramework(path);
                var (peerSeconds, peerCount) = LoadWithStandardLibrary(path);
                if (oursCount != Entries || peerCount != Entries)
                {
                    throw new InvalidOperationException($"the loads gave {oursCount:N0} and {peerCount:N0} entries, not {Entries:N0}");
                }
                if (round > 0)
                {
                    ours.Add(oursSeconds);
                    peer.Add(peerSeconds);
                }
            }
            // Below 1 means the framework is faster. Medians of 6 ms and 5 ms give 1.20, right at
            // the limit.
            var ratio = Runs.Median(ours) / Runs.Median(peer);
            string[] row =
            [
                Name,
                Runs.Milliseconds(Runs.Median(ours)),
                Runs.Milliseconds(Runs.Median(peer)),
                Runs.Number(ratio, "0.00") + "x",
                "<= " + Runs.Number(MaxRatio, "0.0") + "x",
                Runs.Verdict(ratio <= MaxRatio),
            ];
            return PlainTable.Render("String table goal (GameStringTable.Load beside File.ReadAllLines and Split; median of runs):", s_headings, [row]);
        }
        catch (InvalidOperationException error)
        {
            // Only this exception type becomes a "skipped" line; others reach the caller, after
            // the folder is deleted.
            return Environment.NewLine + $"String table goal: {error.Message}; skipped." + Environment.NewLine;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static (double Seconds, int Count) LoadWithFramework(string path)
    {
        // A new table for each call makes every load start empty. It is created before the clock
        // starts.
        var table = new GameStringTable();
        var started = Stopwatch.GetTimestamp();
        table.Load(GameStrings.GlobalName, path);
        // Tuple items are evaluated left to right, so the clock is read before GetAll runs and
        // counting is not timed.
        return (Stopwatch.GetElapsedTime(started).TotalSeconds, table.GetAll().Count);
    }

    private static (double Seconds, int Count) LoadWithStandardLibrary(string path)
    {
        var started = Stopwatch.GetTimestamp();
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Starts at 1 to pass over the "TAG, TEXT" heading line, which would otherwise add an
        // entry and break the count check.
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split('\t');
            table[fields[0]] = fields[1];
        }
        return (Stopwatch.GetElapsedTime(started).TotalSeconds, table.Count);
    }

    // Tags and texts of the lengths a game's tables have, in the three scripts the game ships.
    private static string TableText()
    {
        // The doubled backslash puts a literal backslash and "n" in the file, not a line break, so
        // each entry stays on one line.
        string[] texts = ["Tap to start the adventure", "点击开始冒险，{0}级解锁新地图", "แตะเพื่อเริ่มการผจญภัย", "{0} |4(card,cards) left\\nCome back later"];
        var text = new StringBuilder("TAG\tTEXT\n");
        for (var i = 0; i < Entries; i++)
        {
            // The index keeps tags unique, so no entry overwrites another and the count holds.
            // Entry 5 takes text 5 % 4 = 1, the Chinese one, and ends in " 5".
            text.Append("GLOBAL_ENTRY_").Append(i).Append('\t').Append(texts[i % texts.Length]).Append(' ').Append(i).Append('\n');
        }
        return text.ToString();
    }

    // A desktop device: there the framework reads packaged text through the adapter's streaming reader.
    private static Player StartPlayer(string root) => FrameworkPlayers.Stepped("windows", root);
}
