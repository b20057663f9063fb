using System.Globalization;

namespace Orvik;

/// <summary>Every text shown to the player, looked up by tag in the loaded string tables.</summary>
public static partial class GameStrings
{
    public const string UnknownName = "UNKNOWN";
    public const string GlobalName = "GLOBAL";

    // Searched in the order the categories were loaded.
    private static readonly OrderedDictionary<string, GameStringTable> s_tables = new(StringComparer.Ordinal);

    /// <summary>Whether tag conflicts are reported: in the internal application mode; tests stand in for the mode.</summary>
    internal static Func<bool> IsInternalMode { get; set; } = ApplicationMgr.IsInternal;

    public static bool LoadCategory(string cat)
    {
        if (s_tables.ContainsKey(cat))
        {
            Log.GameString.Warning("LoadCategory() - {0} is already loaded", cat);
            return false;
        }
        var table = new GameStringTable();
        if (!table.Load(cat))
        {
            Log.GameString.Error("LoadCategory() - {0} failed to load", cat);
            return false;
        }
        if (IsInternalMode())
        {
            CheckConflicts(table);
        }
        s_tables.Add(cat, table);
        return true;
    }

    public static bool UnloadCategory(string cat)
    {
        if (!s_tables.Remove(cat))
        {
            Log.GameString.Warning("UnloadCategory() - {0} was never loaded", cat);
            return false;
        }
        return true;
    }

    /// <summary>Drops every table and loads "GLOBAL" again.</summary>
    public static void OnReset()
    {
        s_tables.Clear();
        LoadCategory(GlobalName);
    }

    /// <summary>Drops every table without loading "GLOBAL", for a fresh start in tests.</summary>
    internal static void UnloadAll() => s_tables.Clear();

    public static string GetAssetPath(Locale locale, string fileName) => $"Strings/{locale}/{fileName}";

    public static bool HasKey(string key) => Find(key) is not null;

    /// <summary>The text of the first loaded table that has the tag, or null.</summary>
    public static string? Find(string key)
    {
        foreach (var (_, table) in s_tables)
        {
            if (table.Get(key) is { } text)
            {
                return text;
            }
        }
        return null;
    }

    /// <summary>The text with its plural rules applied, or the tag itself when no table has it.</summary>
    public static string Get(string key) => Find(key) is { } text ? ParseLanguageRules(text) : key;

    /// <summary>The text formatted with <paramref name="args"/> in the current culture, then its plural rules applied.</summary>
    public static string Format(string key, params object?[] args) => FormatPlurals(key, null, args);

    public static string FormatPlurals(string key, PluralNumber[]? pluralNumbers, params object?[] args)
    {
        if (Find(key) is not { } text)
        {
            return key;
        }
        return ParseLanguageRules(FormatText(key, text, args), pluralNumbers);
    }

    // A text whose placeholders do not fit the arguments is shown unformatted rather than failing the caller.
    private static string FormatText(string key, string text, object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return text;
        }
        try
        {
            return string.Format(Localization.GetCultureInfo() ?? CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException error)
        {
            Log.GameString.Error("Format() - the text of tag {0} does not fit its arguments: {1}", key, error.Message);
            return text;
        }
    }

    private static void CheckConflicts(GameStringTable table)
    {
        foreach (var tag in table.GetAll().Keys)
        {
            foreach (var (otherCat, other) in s_tables)
            {
                if (other.Get(tag) is not null)
                {
                    Log.GameString.Warning("CheckConflicts() - Tag {0} is used in {1} and {2}. All tags must be unique.", tag, table.GetCategory(), otherCat);
                }
            }
        }
    }
}
