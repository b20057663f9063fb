/*
 * Reads a string table file into a list of entries for GameStringTable.Load. LoadFile opens the
 * reader and passes it first to LoadFileHeader, which finds the two columns, and then to
 * LoadFileEntries, which goes on from the line after the header. Both must use the same reader in
 * that order, because the header's position in the stream and its line number carry over. Failures
 * end as a log message and a false result, while a single malformed line costs only that line.
 */
using System.Diagnostics.CodeAnalysis;

namespace Orvik;

// Reading a string table file line by line: the header, then one entry per line.
public partial class GameStringTable
{
    private const char FIELD_SEPARATOR = '\t';
    private const char COMMENT_MARK = '#';

    /// <summary>
    /// True means the file was read, not that it holds texts: a header with no lines after it gives
    /// an empty list. When reading the entries fails, header is still set although the result is
    /// false.
    /// </summary>
    private static bool LoadFile(string path, out Header? header, [NotNullWhen(true)] out List<Entry>? entries)
    {
        header = null;
        entries = null;
        try
        {
            // A null reader is turned into an exception so that a missing file takes the same path
            // through the catch block as a read error.
            using var reader = FileUtils.LoadText(path) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);
            header = LoadFileHeader(reader);
            if (header is null)
            {
                Log.GameString.Warning("GameStringTable.LoadFile() - \"{0}\" had a malformed header.", path);
                return false;
            }
            entries = LoadFileEntries(path, header, reader);
            return true;
        }
        catch (Exception error)
        {
            Log.GameString.Warning("GameStringTable.LoadFile() - Failed to read \"{0}\".\n\nException: {1}", path, error.Message);
            entries = null;
            return false;
        }
    }

    // The first line that is not skipped; null when there is none or it names neither column.
    private static Header? LoadFileHeader(TextReader reader)
    {
        var lineNum = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNum++;
            if (IsSkipped(line))
            {
                continue;
            }
            // Counts from 1 and includes skipped lines, so the numbers logged for later entries
            // match the lines of the file.
            var header = new Header { lineNum = lineNum };
            var column = 0;
            var start = 0;
            // Stops as soon as both columns are known. For the fields ID, TAG, TEXT the key index
            // becomes 1 and the value index 2. Names must match exactly, including letter case and
            // blanks.
            while (start <= line.Length && (header.keyIndex < 0 || header.valueIndex < 0))
            {
                var end = line.IndexOf(FIELD_SEPARATOR, start);
                if (end < 0)
                {
                    end = line.Length;
                }
                var name = line.AsSpan(start, end - start);
                if (name.SequenceEqual(KEY_FIELD_NAME))
                {
                    header.keyIndex = column;
                }
                else if (name.SequenceEqual(VALUE_FIELD_NAME))
                {
                    header.valueIndex = column;
                }
                column++;
                start = end + 1;
            }
            return header.keyIndex < 0 && header.valueIndex < 0 ? null : header;
        }
        return null;
    }

    private static List<Entry> LoadFileEntries(string path, Header header, TextReader reader)
    {
        var entries = new List<Entry>();
        var lineNum = header.lineNum;
        // Fields after the later of the two columns are not looked at, so a table may carry
        // further columns there.
        var lastColumn = Math.Max(header.keyIndex, header.valueIndex);
        while (reader.ReadLine() is { } line)
        {
            lineNum++;
            if (IsSkipped(line))
            {
                continue;
            }
            // Checked only when a data line turns up, so a header with one of the two columns is
            // accepted as long as no entries follow. The exception is caught in LoadFile and
            // rejects the whole file.
            if (header.keyIndex < 0 || header.valueIndex < 0)
            {
                var missing = header.keyIndex < 0 ? KEY_FIELD_NAME : VALUE_FIELD_NAME;
                throw new InvalidDataException($"The header names no {missing} column, so line {lineNum} has no field for it.");
            }
            string? key = null;
            string? value = null;
            var column = 0;
            var start = 0;
            // The bound includes line.Length so that an empty last field counts. With TAG and TEXT
            // as columns, "HELLO" plus a tab has length 6 and start reaches 6, giving an empty
            // text; "HELLO" alone has length 5, start reaches 6 and the value stays null.
            while (column <= lastColumn && start <= line.Length)
            {
                var end = line.IndexOf(FIELD_SEPARATOR, start);
                if (end < 0)
                {
                    end = line.Length;
                }
                if (column == header.keyIndex)
                {
                    key = line.Substring(start, end - start);
                }
                if (column == header.valueIndex)
                {
                    value = line.Substring(start, end - start);
                }
                column++;
                start = end + 1;
            }
            if (key is null || value is null)
            {
                Log.GameString.Error("GameStringTable.LoadFileEntries() - line {0} in \"{1}\" is malformed", lineNum, path);
                continue;
            }
            // Most texts hold no escape: one look for a backslash spares them both replacements.
            entries.Add(new Entry { key = key, value = value.Contains('\\') ? TextUtils.DecodeWhitespaces(value) : value });
        }
        return entries;
    }

    /// <summary>
    /// Only the very first character is tested: a line that begins with a blank is treated as data,
    /// even if a comment mark follows.
    /// </summary>
    private static bool IsSkipped(string line) => line.Length == 0 || line[0] == COMMENT_MARK;
}
