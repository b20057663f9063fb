namespace Orvik;

/// <summary>The texts of one category in one locale, read from a tab-separated string table file.</summary>
public partial class GameStringTable
{
    public const string KEY_FIELD_NAME = "TAG";
    public const string VALUE_FIELD_NAME = "TEXT";

    private string? m_category;
    private Dictionary<string, string> m_table = new(StringComparer.Ordinal);

    /// <summary>Loads the category for the current locale.</summary>
    public bool Load(string cat) => Load(cat, Localization.GetLocale());

    public bool Load(string cat, Locale locale) => Load(cat, GetFilePathFromCategory(cat, locale));

    /// <summary>Loads the category from <paramref name="path"/>; false when the file gave no entry list.</summary>
    public bool Load(string cat, string path)
    {
        m_table = new Dictionary<string, string>(StringComparer.Ordinal);
        m_category = null;
        if (!LoadFile(path, out _, out var entries))
        {
            Log.GameString.Error("GameStringTable.Load() - There are no entries for cat {0}.", cat);
            return false;
        }
        BuildTable(path, entries);
        m_category = cat;
        return true;
    }

    public string? Get(string key) => m_table.GetValueOrDefault(key);

    public Dictionary<string, string> GetAll() => m_table;

    public string? GetCategory() => m_category;

    public static string GetFilePathFromCategory(string cat, Locale locale) => GameStrings.GetAssetPath(locale, $"{cat}.txt");

    /// <summary>Tables come from files only; kept for callers that ask for bundles.</summary>
    public bool LoadFromAssetBundle() => true;

    private void BuildTable(string path, List<Entry> entries)
    {
        if (GameStrings.IsInternalMode())
        {
            CheckConflicts(path, entries);
        }
        var table = new Dictionary<string, string>(entries.Count, StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            table[entry.key] = entry.value;
        }
        m_table = table;
    }

    // Reports every pair of entries whose tags differ only in letter case (or not at all).
    private static void CheckConflicts(string path, List<Entry> entries)
    {
        var groups = new Dictionary<string, List<int>>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < entries.Count; i++)
        {
            if (!groups.TryGetValue(entries[i].key, out var group))
            {
                group = [];
                groups.Add(entries[i].key, group);
            }
            group.Add(i);
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var group = groups[entries[i].key];
            foreach (var other in group)
            {
                if (other > i)
                {
                    Log.GameString.Error("GameStringTable.CheckConflicts() - Tag {0} appears more than once in {1}. All tags must be unique.", entries[i].key, path);
                }
            }
        }
    }

    /// <summary>Where the header line is and which columns hold the tags and the texts (-1 until found).</summary>
    public class Header
    {
        public int lineNum;
        public int keyIndex = -1;
        public int valueIndex = -1;
    }

    /// <summary>One line of a table: a tag and its text, with escaped blanks and line breaks already decoded.</summary>
    public class Entry
    {
        public string key = "";
        public string value = "";
    }
}
