using System.Text.RegularExpressions;

namespace Orvik;

/// <summary>
/// The store of options.txt in the persistent-data folder: typed values by key, loaded once and written
/// back whenever a value changes. A file that failed to load is never overwritten.
/// </summary>
public partial class LocalOptions
{
    public const string OPTIONS_FILE_NAME = "options.txt";
    public const int LOAD_LINE_FAIL_THRESHOLD = 4;

    private static LocalOptions? s_instance;

    private readonly Dictionary<string, object> m_options = new(StringComparer.Ordinal);
    private readonly List<string> m_sortedKeys = [];
    private readonly LineParser[] m_lineParsers =
    [
        new LineParser(@"^(?<key>[^:=]+):(?<type>[bilds])=(?<value>.*)$", ParseLineV1),
        new LineParser("^(?<key>[^=]+)=(?<value>.*)$", ParseLineV2),
    ];
    private LoadResult m_loadResult = LoadResult.INVALID;
    private int m_currentLineVersion;
    private string? m_path;
    private bool m_dirty;

    /// <summary>Takes the key and the value out of a line its form's pattern matched; false when the line does not hold them.</summary>
    public delegate bool ParseLineCallback(Regex regex, string line, out string key, out string val);

    /// <summary>How the last load of the file went; after a failure the file is left as it is rather than overwritten.</summary>
    public enum LoadResult
    {
        INVALID = 0,
        SUCCESS = 1,
        FAIL = 2,
    }

    public static LocalOptions Get() => s_instance ??= new LocalOptions();

    /// <summary>Whether <see cref="Initialize"/> has run, whatever the load gave.</summary>
    internal bool IsInitialized => m_path is not null;

    internal LoadResult GetLoadResult() => m_loadResult;

    /// <summary>Reads options.txt from the persistent-data folder.</summary>
    public void Initialize()
    {
        m_path = $"{FileUtils.PersistentDataPath}/{OPTIONS_FILE_NAME}";
        m_currentLineVersion = m_lineParsers.Length;
        Load();
    }

    public bool Has(string key) => m_options.ContainsKey(key);

    /// <summary>The value stored under <paramref name="key"/>; T's default when absent.</summary>
    /// <exception cref="InvalidCastException">The stored value is of another type.</exception>
    public T Get<T>(string key) => m_options.TryGetValue(key, out var value) ? (T)value : default!;

    public bool GetBool(string key) => Get<bool>(key);

    public int GetInt(string key) => Get<int>(key);

    public long GetLong(string key) => Get<long>(key);

    public ulong GetULong(string key) => Get<ulong>(key);

    public float GetFloat(string key) => Get<float>(key);

    public string GetString(string key) => Get<string>(key);

    /// <summary>Stores the value; once the file has loaded, a change is written at once.</summary>
    /// <returns>False, with an Error line and nothing stored, for a key and value that the file could not give back
    /// as they are (an empty key, a '=' or a line break in the key, a line break in the value, blanks at the line's
    /// ends, a line read as a comment or in the old form).</returns>
    public bool Set(string key, object val)
    {
        if (m_options.TryGetValue(key, out var old) && (ReferenceEquals(old, val) || Equals(old, val)))
        {
            return true;
        }
        if (!ReadsBack(key, val))
        {
            Log.Config.Error("LocalOptions.Set() - \"{0}\" with the value \"{1}\" cannot be kept in {2}: it would not read back.", key, val, OPTIONS_FILE_NAME);
            return false;
        }
        if (!m_options.ContainsKey(key))
        {
            m_sortedKeys.Add(key);
            SortKeys();
        }
        m_options[key] = val;
        m_dirty = true;
        if (m_loadResult == LoadResult.SUCCESS)
        {
            Save();
        }
        return true;
    }

    public void Delete(string key)
    {
        if (!m_options.Remove(key))
        {
            return;
        }
        m_sortedKeys.Remove(key);
        m_dirty = true;
        if (m_loadResult == LoadResult.SUCCESS)
        {
            Save();
        }
    }

    /// <summary>Writes the file when the last load succeeded; false otherwise.</summary>
    /// <param name="triggerKey">Not used.</param>
    public bool Save(string? triggerKey) => m_loadResult == LoadResult.SUCCESS && Save();

    /// <summary>Empties the store; the file is not touched.</summary>
    public void Clear()
    {
        m_options.Clear();
        m_sortedKeys.Clear();
        m_dirty = false;
    }

    /// <summary>Forgets the store, for a fresh start in tests.</summary>
    internal static void Reset() => s_instance = null;

    // The same order whatever the device's language.
    private void SortKeys() => m_sortedKeys.Sort(StringComparer.InvariantCultureIgnoreCase);

    /// <summary>One line form: its pattern, compiled ignoring case, and the reader of its groups.</summary>
    public class LineParser
    {
        public string m_pattern;
        public Regex m_regex;
        public ParseLineCallback m_callback;

        public LineParser(string pattern, ParseLineCallback callback)
        {
            m_pattern = pattern;
            m_regex = new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
            m_callback = callback;
        }
    }
}
