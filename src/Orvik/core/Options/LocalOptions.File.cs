/*
 * Turns options.txt into the typed store of LocalOptions and back. Initialize sets the path and
 * the current line version and then calls Load, which parses each line, converts the values of
 * known options and rewrites the file when a line was in an older form. Set asks ReadsBack before
 * it stores a value, so that the line Save writes can be parsed again. The load result decides
 * whether later changes reach the disk, and the dirty mark whether Save has anything to write.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvik;

// Reading and writing options.txt.
public partial class LocalOptions
{
    private const string OLD_FORM_TYPE_LETTERS = "bilds";

    /// <summary>
    /// The lookup ignores case, so a line "sound=..." is converted as SOUND, while the store keeps
    /// the key as the file spells it.
    /// </summary>
    private static readonly Dictionary<string, Option> s_optionsByName = CreateOptionNames();

    private bool Load()
    {
        Clear();
        var path = m_path!;
        if (!FileUtils.IOAdapter.File_Exists(path))
        {
            // A missing file counts as a success, so that the first Set may create it; FAIL would
            // keep Set and Delete from writing.
            m_loadResult = LoadResult.SUCCESS;
            return true;
        }
        string[] lines;
        try
        {
            lines = FileUtils.IOAdapter.File_ReadAllLines(path);
        }
        catch (Exception error)
        {
            Log.Config.Error("LocalOptions.LoadFile() - Failed to read {0}. Exception={1}", path, error.Message);
            m_loadResult = LoadResult.FAIL;
            return false;
        }
        var failures = 0;
        var migrate = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Blank and comment lines are no failures, but they do not enter the store either, so
            // a later save leaves them out.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            if (!LoadLine(line, out var key, out var value, out var version, out var rewritten))
            {
                Log.Config.Error("LocalOptions.LoadAllLines() - Failed to load line {0}.", i + 1);
                // Four bad lines are skipped; the fifth makes the count 5 > 4 and fails the load,
                // which protects the file from being overwritten.
                if (++failures > LOAD_LINE_FAIL_THRESHOLD)
                {
                    m_loadResult = LoadResult.FAIL;
                    return false;
                }
                continue;
            }
            // When a key is repeated, the last line wins.
            m_options[key] = value;
            migrate |= version < m_currentLineVersion || rewritten;
        }
        // Filled from the store rather than line by line, so a repeated key is listed once and
        // each listed key has a value for Save to fetch.
        m_sortedKeys.AddRange(m_options.Keys);
        SortKeys();
        m_loadResult = LoadResult.SUCCESS;
        if (migrate)
        {
            // Save returns at once unless this is set, and Clear has just unset it. The result of
            // Save is ignored: if the write fails, the load still counts as a success and the mark
            // stays for the next save.
            m_dirty = true;
            Save();
        }
        return true;
    }

    private bool LoadLine(string line, out string key, out object value, out int version, out bool rewritten)
    {
        key = "";
        value = "";
        version = 0;
        rewritten = false;
        string? text = null;
        // The old form must be tried first, because the newer pattern matches its lines too:
        // "GFX_WIDTH:i=1280" gives the key GFX_WIDTH and version 1 here, but would give the key
        // "GFX_WIDTH:i" there.
        for (var i = 0; i < m_lineParsers.Length && text is null; i++)
        {
            var parser = m_lineParsers[i];
            if (parser.m_callback(parser.m_regex, line, out key, out var val) && key.Length > 0)
            {
                text = val;
                version = i + 1;
            }
        }
        if (text is null)
        {
            return false;
        }
        if (!s_optionsByName.TryGetValue(key, out var option))
        {
            // An unknown key is kept as text, so its line survives a rewrite of the file.
            value = text;
            return true;
        }
        if (option == Option.LOCALE && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var localeNumber))
        {
            // A locale stored as a number becomes the name of that enum value, and the file is
            // written again with the name.
            text = ((Locale)localeNumber).ToString();
            rewritten = true;
        }
        var type = OptionDataTables.s_typeMap[option];
        // An option of a type without an arm here gives null, and its line then counts as failed;
        // a new option type needs its own arm, and a Get of the same type.
        object? converted = type switch
        {
            _ when type == typeof(bool) => GeneralUtils.ForceBool(text),
            _ when type == typeof(int) => GeneralUtils.ForceInt(text),
            _ when type == typeof(long) => GeneralUtils.ForceLong(text),
            _ when type == typeof(ulong) => GeneralUtils.ForceULong(text),
            _ when type == typeof(float) => GeneralUtils.ForceFloat(text),
            _ when type == typeof(string) => text,
            _ => null,
        };
        if (converted is null)
        {
            return false;
        }
        // A number that an earlier build wrote in the device's language ("0,85") is written again in the
        // invariant form, so that the file still reads the same once the device's language changes.
        rewritten |= converted is not (bool or string) && IsInTheDeviceLanguageOnly(text);
        value = converted;
        return true;
    }

    /// <summary>
    /// Float style allows no thousands separators, and the test depends on it: with Any, the
    /// invariant culture would take "0,85" as 85 and the line would not be rewritten. As it is,
    /// "0,85" fails the first parse and passes the second where the comma is the decimal sign.
    /// </summary>
    private static bool IsInTheDeviceLanguageOnly(string number) =>
        !double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
        && double.TryParse(number, NumberStyles.Any, CultureInfo.CurrentCulture, out _);

    // Replaces the whole file in one step, so a crash leaves the old file or the new one.
    private bool Save()
    {
        if (!m_dirty)
        {
            return true;
        }
        var path = m_path!;
        var lines = new string[m_sortedKeys.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            var key = m_sortedKeys[i];
            lines[i] = LineOf(key, m_options[key]);
        }
        try
        {
            var adapter = FileUtils.IOAdapter;
            adapter.File_WriteAtomically(path, temporary => adapter.File_WriteAllLines(temporary, lines));
        }
        catch (Exception error)
        {
            Log.Config.Error("LocalOptions.Save() - Failed to save {0}. Exception={1}", path, error.Message);
            return false;
        }
        // Cleared after the write has succeeded, so a failed save is tried again with the next
        // one.
        m_dirty = false;
        return true;
    }

    // Numbers are written the same whatever the device's language.
    private static string LineOf(string key, object? value) => string.Format(CultureInfo.InvariantCulture, "{0}={1}", key, value);

    /// <summary>Whether the line written for the key and value is read back as that key and the value's text.</summary>
    private bool ReadsBack(string? key, object? value)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }
        var line = LineOf(key, value);
        // Load trims each line and skips those starting with '#', so such a line would come back
        // changed or not at all.
        if (line.AsSpan().IndexOfAny('\r', '\n') >= 0 || line.Trim().Length != line.Length || line[0] == '#')
        {
            return false;
        }
        // Same order as in LoadLine, and the first parser to accept the line decides. Key "a:b"
        // with value 1 gives "a:b=1", which the old form reads as key "a", so it is refused; key
        // "k" with value "x=y" passes, since the key ends at the first '='.
        foreach (var parser in m_lineParsers)
        {
            if (parser.m_callback(parser.m_regex, line, out var readKey, out var readText) && readKey.Length > 0)
            {
                return readKey == key && readText == line[(key.Length + 1)..];
            }
        }
        return false;
    }

    private static bool ParseLineV1(Regex regex, string line, out string key, out string val)
    {
        // An upper-case letter is refused here and the line falls to the next parser: "HUD:B=1"
        // ends up with the key "HUD:B".
        var match = regex.Match(line);
        key = match.Groups["key"].Value;
        val = match.Groups["value"].Value;
        // The pattern ignores case, but the old form's type letters are lower case only.
        return match.Success && OLD_FORM_TYPE_LETTERS.Contains(match.Groups["type"].Value, StringComparison.Ordinal);
    }

    private static bool ParseLineV2(Regex regex, string line, out string key, out string val)
    {
        var match = regex.Match(line);
        key = match.Groups["key"].Value;
        val = match.Groups["value"].Value;
        return match.Success;
    }

    private static Dictionary<string, Option> CreateOptionNames()
    {
        var names = new Dictionary<string, Option>(StringComparer.OrdinalIgnoreCase);
        foreach (var option in Enum.GetValues<Option>())
        {
            names[option.ToString()] = option;
        }
        return names;
    }
}
