/*
 * Builds a text table from the results and their goals, then writes it to the given writer. Print
 * first turns the headings and each result into rows of finished strings, because a column's width
 * is known only once every cell exists. It then writes a blank line, the title, the headings, a
 * dashed rule and the results through WriteRow.
 */
using System.Globalization;

namespace Tidepool.Bench;

/// <summary>Prints each result beside its goals as one plain table.</summary>
public static class GoalTable
{
    private static readonly string[] s_headings = ["benchmark", "mean per frame", "goal", "allocated per frame", "goal", "result"];

    public static void Print(TextWriter output, string title, IReadOnlyList<FrameResult> results)
    {
        var rows = new List<string[]> { s_headings };
        foreach (var result in results)
        {
            // The verdict compares the raw numbers, not the rounded text. A missing mean or
            // allocation fails its pattern match in Goals, so "no result" gives MISS.
            rows.Add(
            [
                result.Name,
                result.MeanNanoseconds is { } mean ? FormatTime(mean) : "no result",
                "< " + FormatTime(Goals.FrameNanoseconds),
                result.AllocatedBytes is { } bytes ? FormatBytes(bytes) : "no result",
                FormatBytes(Goals.FrameAllocatedBytes),
                Goals.TimeMet(result) && Goals.AllocationMet(result) ? "PASS" : "MISS",
            ]);
        }
        var widths = new int[s_headings.Length];
        foreach (var row in rows)
        {
            for (var column = 0; column < row.Length; column++)
            {
                widths[column] = Math.Max(widths[column], row[column].Length);
            }
        }
        output.WriteLine();
        output.WriteLine(title);
        WriteRow(output, rows[0], widths);
        // Each column gets dashes to its full width, so a width of 9 gives nine dashes.
        WriteRow(output, widths.Select(w => new string('-', w)).ToArray(), widths);
        foreach (var row in rows.Skip(1))
        {
            WriteRow(output, row, widths);
        }
    }

    private static void WriteRow(TextWriter output, string[] cells, int[] widths)
    {
        // Names align left and figures right, so digits line up.
        var padded = cells.Select((cell, column) => column == 0 ? cell.PadRight(widths[column]) : cell.PadLeft(widths[column]));
        output.WriteLine(string.Join(" | ", padded).TrimEnd());
    }

    /// <summary>
    /// The unit is picked before rounding: 1,000,000 gives "1.000 ms" and 1,500 gives "1.500 us".
    /// </summary>
    private static string FormatTime(double nanoseconds) => nanoseconds switch
    {
        >= 1_000_000 => (nanoseconds / 1_000_000).ToString("0.000", CultureInfo.InvariantCulture) + " ms",
        >= 1_000 => (nanoseconds / 1_000).ToString("0.000", CultureInfo.InvariantCulture) + " us",
        _ => nanoseconds.ToString("0.0", CultureInfo.InvariantCulture) + " ns",
    };

    /// <summary>
    /// Averages per frame can be fractional: 24 prints "24 B", 0.5 prints "0.5 B".
    /// </summary>
    private static string FormatBytes(double bytes) =>
        bytes == Math.Floor(bytes)
            ? bytes.ToString("0", CultureInfo.InvariantCulture) + " B"
            : bytes.ToString("0.###", CultureInfo.InvariantCulture) + " B";
}
