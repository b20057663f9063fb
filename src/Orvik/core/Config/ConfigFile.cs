using System.Globalization;
using System.Text;

namespace Orvik;

/// <summary>
/// A sectioned text file: "[Section]" headers, "key = value" entries and ';' comment lines. Lookups use full
/// keys ("Section.key") and ignore letter case. A full load keeps every line so that edits can be saved
/// with comments, blank lines and order intact.
/// </summary>
public class ConfigFile
{
    private readonly List<Line> m_lines = [];
    private string? m_path;

    /// <summary>What a line of the file holds; a full load keeps comments and unreadable lines so that a save writes them back.</summary>
    public enum LineType
    {
        UNKNOWN = 0,
        COMMENT = 1,
        SECTION = 2,
        ENTRY = 3,
    }

    /// <summary>Loads the file, keeping only sections and entries.</summary>
    public bool LightLoad(string path) => Load(path, true);

    /// <summary>Loads the file, keeping every line for writing back.</summary>
    public bool FullLoad(string path) => Load(path, false);

    /// <summary>Writes the file to <paramref name="path"/>, or where it was last loaded or saved.</summary>
    public bool Save(string? path = null)
    {
        path ??= m_path;
        if (string.IsNullOrEmpty(path))
        {
            Log.Config.Error("ConfigFile.Save() - no path given");
            return false;
        }
        try
        {
            var text = GenerateText();
            FileUtils.SetFileWritableFlag(path, true);
            // Replaced whole, so a crash mid-write leaves the old file.
            var adapter = FileUtils.IOAdapter;
            adapter.File_WriteAtomically(path, temporary => adapter.File_WriteAllText(temporary, text));
            m_path = path;
            return true;
        }
        catch (Exception error)
        {
            Log.Config.Error("ConfigFile.Save() - Failed to write file at {0}. Exception={1}", path, error.Message);
            return false;
        }
    }

    public string? GetPath() => m_path;

    public List<Line> GetLines() => m_lines;

    public string GenerateText()
    {
        var text = new StringBuilder();
        foreach (var line in m_lines)
        {
            text.Append(line.m_type switch
            {
                LineType.ENTRY when line.m_quoteValue => $"{line.m_lineKey} = \"{line.m_value}\"",
                LineType.ENTRY => $"{line.m_lineKey} = {line.m_value}",
                LineType.SECTION => $"[{line.m_sectionName}]",
                _ => line.m_raw,
            });
            text.Append(Environment.NewLine);
        }
        return text.ToString();
    }

    public bool Has(string key) => FindEntry(key) >= 0;

    public string Get(string key, string defaultVal)
    {
        var index = FindEntry(key);
        return index < 0 ? defaultVal : m_lines[index].m_value;
    }

    public bool Get(string key, bool defaultVal)
    {
        var index = FindEntry(key);
        return index < 0 ? defaultVal : GeneralUtils.ForceBool(m_lines[index].m_value);
    }

    /// <summary>The value as an integer; a value that is not a number gives 0.</summary>
    public int Get(string key, int defaultVal)
    {
        var index = FindEntry(key);
        return index < 0 ? defaultVal : GeneralUtils.ForceInt(m_lines[index].m_value);
    }

    /// <summary>The value as a number; a value that is not a number gives 0.</summary>
    public float Get(string key, float defaultVal)
    {
        var index = FindEntry(key);
        return index < 0 ? defaultVal : GeneralUtils.ForceFloat(m_lines[index].m_value);
    }

    /// <summary>
    /// Sets the entry, creating it at the end of its section (and the section at the end of the file) when
    /// needed. A value with blanks at its ends or between quotes is written between quotes, so that it reads
    /// back as given.
    /// </summary>
    /// <returns>False, with nothing changed, for a key without a '.' and for a key or value that the file could not
    /// give back: a line break anywhere, an entry key with '=' or blanks at its ends or starting with ';' or '['.</returns>
    public bool Set(string key, string? val)
    {
        val ??= "";
        if (string.IsNullOrEmpty(key) || HasLineBreak(key) || HasLineBreak(val))
        {
            return false;
        }
        var dot = key.IndexOf('.');
        if (dot < 0)
        {
            return false;
        }
        var sectionName = key[..dot];
        var lineKey = key[(dot + 1)..];
        if (!IsWritableKey(lineKey))
        {
            return false;
        }
        var entry = FindOrCreateEntry(key, sectionName, lineKey);
        entry.m_value = val;
        entry.m_quoteValue = val.Length > 0 && (entry.m_quoteValue || NeedsQuotes(val));
        return true;
    }

    /// <summary>Sets the object's text, written the same whatever the device's language.</summary>
    public bool Set(string key, object? val) => Set(key, Convert.ToString(val, CultureInfo.InvariantCulture) ?? "");

    public bool Set(string key, bool val) => Set(key, val ? "true" : "false");

    /// <summary>
    /// Removes the entry; with <paramref name="removeEmptySections"/> also its section when nothing but blank
    /// lines is left in it.
    /// </summary>
    public bool Delete(string key, bool removeEmptySections)
    {
        var index = FindEntry(key);
        if (index < 0)
        {
            return false;
        }
        m_lines.RemoveAt(index);
        if (removeEmptySections)
        {
            RemoveSectionIfEmpty(index);
        }
        return true;
    }

    public void Clear() => m_lines.Clear();

    private bool Load(string path, bool ignoreUselessLines)
    {
        m_path = null;
        m_lines.Clear();
        try
        {
            using var reader = OpenText(path);
            m_path = path;
            Parse(reader, path, ignoreUselessLines);
            return true;
        }
        catch (Exception error)
        {
            Log.Config.Warning("ConfigFile.Load() - Failed to read \"{0}\".\n\nException: {1}", path, error.Message);
            return false;
        }
    }

    /// <summary>The file itself when it exists, else the packaged text of that name (or its updated copy).</summary>
    private static TextReader OpenText(string path)
    {
        var adapter = FileUtils.IOAdapter;
        if (adapter.File_Exists(path))
        {
            return adapter.File_OpenText(path);
        }
        return FileUtils.LoadText(path) ?? throw new FileNotFoundException($"There is no file \"{path}\".", path);
    }

    private void Parse(TextReader reader, string path, bool ignoreUselessLines)
    {
        var sectionName = "";
        var lineNumber = 0;
        string? raw;
        while ((raw = reader.ReadLine()) is not null)
        {
            lineNumber++;
            var trimmed = raw.Trim();
            if (trimmed.Length == 0)
            {
                AddKept(ignoreUselessLines, raw, sectionName, LineType.UNKNOWN);
            }
            else if (trimmed[0] == ';')
            {
                AddKept(ignoreUselessLines, raw, sectionName, LineType.COMMENT);
            }
            else if (trimmed[0] == '[')
            {
                if (trimmed.Length >= 2 && trimmed[^1] == ']')
                {
                    sectionName = trimmed[1..^1];
                    m_lines.Add(new Line { m_raw = raw, m_sectionName = sectionName, m_type = LineType.SECTION });
                }
                else
                {
                    Log.Config.Warning("ConfigFile.Load() - invalid section \"{0}\" on line {1} in file {2}", raw, lineNumber, path);
                    AddKept(ignoreUselessLines, raw, sectionName, LineType.UNKNOWN);
                }
            }
            else if (trimmed.IndexOf('=') is var equals and >= 0)
            {
                m_lines.Add(ParseEntry(raw, trimmed, equals, sectionName));
            }
            else
            {
                Log.Config.Warning("ConfigFile.Load() - invalid entry \"{0}\" on line {1} in file {2}", raw, lineNumber, path);
                AddKept(ignoreUselessLines, raw, sectionName, LineType.UNKNOWN);
            }
        }
    }

    private static Line ParseEntry(string raw, string trimmed, int equals, string sectionName)
    {
        var key = trimmed[..equals].Trim();
        var value = trimmed[(equals + 1)..].Trim();
        var quoted = value.Length >= 3 && IsQuote(value[0]) && IsQuote(value[^1]);
        return new Line
        {
            m_raw = raw,
            m_sectionName = sectionName,
            m_lineKey = key,
            m_fullKey = $"{sectionName}.{key}",
            m_value = quoted ? value[1..^1] : value,
            m_type = LineType.ENTRY,
            m_quoteValue = quoted,
        };
    }

    private static bool HasLineBreak(string text) => text.AsSpan().IndexOfAny('\r', '\n') >= 0;

    // The key is the trimmed text before the first '='; a line starting with ';' or '[' is no entry.
    private static bool IsWritableKey(string key) =>
        key.Trim().Length == key.Length && !key.Contains('=') && !key.StartsWith(';') && !key.StartsWith('[');

    // Read back, a value loses its edge blanks and one pair of quotes around it.
    private static bool NeedsQuotes(string value) =>
        value.Trim().Length != value.Length || (value.Length >= 3 && IsQuote(value[0]) && IsQuote(value[^1]));

    private static bool IsQuote(char c) => c is '"' or '\u201C' or '\u201D';

    private void AddKept(bool ignoreUselessLines, string raw, string sectionName, LineType type)
    {
        if (!ignoreUselessLines)
        {
            m_lines.Add(new Line { m_raw = raw, m_sectionName = sectionName, m_type = type });
        }
    }

    private int FindEntry(string key) =>
        m_lines.FindIndex(line => line.m_type == LineType.ENTRY && string.Equals(line.m_fullKey, key, StringComparison.OrdinalIgnoreCase));

    private Line FindOrCreateEntry(string key, string sectionName, string lineKey)
    {
        var created = new Line { m_sectionName = sectionName, m_lineKey = lineKey, m_fullKey = key, m_type = LineType.ENTRY };
        var header = m_lines.FindIndex(line => line.m_type == LineType.SECTION && string.Equals(line.m_sectionName, sectionName, StringComparison.OrdinalIgnoreCase));
        if (header < 0)
        {
            m_lines.Add(new Line { m_sectionName = sectionName, m_type = LineType.SECTION });
            m_lines.Add(created);
            return created;
        }
        var index = header + 1;
        for (; index < m_lines.Count && m_lines[index].m_type != LineType.SECTION; index++)
        {
            var line = m_lines[index];
            if (line.m_type == LineType.ENTRY && string.Equals(line.m_lineKey, lineKey, StringComparison.OrdinalIgnoreCase))
            {
                return line;
            }
        }
        created.m_sectionName = m_lines[header].m_sectionName;
        m_lines.Insert(index, created);
        return created;
    }

    /// <summary>Removes the section around <paramref name="index"/> when only blank lines remain in it.</summary>
    private void RemoveSectionIfEmpty(int index)
    {
        if (index == 0)
        {
            return;
        }
        var header = m_lines.FindLastIndex(index - 1, index, line => line.m_type == LineType.SECTION);
        if (header < 0)
        {
            return;
        }
        var end = header + 1;
        while (end < m_lines.Count && m_lines[end].m_type != LineType.SECTION)
        {
            var line = m_lines[end];
            if (line.m_type is LineType.ENTRY or LineType.COMMENT || line.m_raw.Trim().Length > 0)
            {
                return;
            }
            end++;
        }
        m_lines.RemoveRange(header, end - header);
    }

    /// <summary>One line of the file.</summary>
    public class Line
    {
        public string m_raw = "";
        public string m_sectionName = "";
        public string m_lineKey = "";
        public string m_fullKey = "";
        public string m_value = "";
        public LineType m_type;
        public bool m_quoteValue;
    }
}
