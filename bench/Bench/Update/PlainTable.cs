/*
 * Measures each column's widest cell over headings and rows together, then writes a blank line,
 * the title, the headings, a dashed rule and the rows through one row writer.
 */
namespace Tidepool.Bench.Update;

/// <summary>Renders rows of cells as one plain text table: first column left-aligned, the rest right-aligned.</summary>
public static class PlainTable
{
    public static string Render(string title, IReadOnlyList<string> headings, IEnumerable<IReadOnlyList<string>> rows)
    {
        var all = new List<IReadOnlyList<string>> { headings };
        all.AddRange(rows);
        // There is one width per heading, so a row may be shorter than the headings, but a longer
        // one would index past the end.
        var widths = new int[headings.Count];
        foreach (var row in all)
        {
            for (var column = 0; column < row.Count; column++)
            {
                widths[column] = Math.Max(widths[column], row[column].Length);
            }
        }
        var text = new StringWriter();
        text.WriteLine();
        text.WriteLine(title);
        WriteRow(text, headings, widths);
        WriteRow(text, widths.Select(width => new string('-', width)).ToArray(), widths);
        foreach (var row in all.Skip(1))
        {
            WriteRow(text, row, widths);
        }
        return text.ToString();
    }

    private static void WriteRow(TextWriter output, IReadOnlyList<string> cells, int[] widths)
    {
        var padded = cells.Select((cell, column) => column == 0 ? cell.PadRight(widths[column]) : cell.PadLeft(widths[column]));
        // Trailing blanks go, so a short left-aligned last cell leaves no padding behind.
        output.WriteLine(string.Join(" | ", padded).TrimEnd());
    }
}
