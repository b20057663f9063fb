using System.Collections.Concurrent;
using System.ComponentModel;
using System.Reflection;

namespace Orvik;

/// <summary>Enumeration names, description texts and lookups by text with a per-type cache of matched texts.</summary>
public static class EnumUtils
{
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, object>> s_enumCache = new();

    /// <summary>The member's description text if it has one, else its name.</summary>
    public static string GetString<T>(T value)
        where T : struct, Enum
    {
        var name = Enum.GetName(value);
        if (name is null)
        {
            return value.ToString();
        }
        var field = typeof(T).GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field is null ? name : MemberText(field);
    }

    public static bool IsEqual<T>(string str, T value)
        where T : struct, Enum =>
        string.Equals(GetString(value), str, StringComparison.OrdinalIgnoreCase);

    public static bool TryGetEnum<T>(string? str, out T result)
        where T : struct, Enum =>
        TryGetEnum(str, StringComparison.Ordinal, out result);

    /// <summary>
    /// Finds the member whose text or description matches; no text matches nothing. A text once matched is
    /// remembered and found again at once, whatever comparison is asked for later.
    /// </summary>
    public static bool TryGetEnum<T>(string? str, StringComparison comparisonType, out T result)
        where T : struct, Enum
    {
        if (str is null)
        {
            result = default;
            return false;
        }
        var cache = s_enumCache.GetOrAdd(typeof(T), _ => new ConcurrentDictionary<string, object>(StringComparer.Ordinal));
        if (cache.TryGetValue(str, out var cached))
        {
            result = (T)cached;
            return true;
        }
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (string.Equals(MemberText(field), str, comparisonType)
                || field.GetCustomAttributes<DescriptionAttribute>().Any(d => string.Equals(d.Description, str, comparisonType)))
            {
                result = (T)field.GetValue(null)!;
                cache[str] = result;
                return true;
            }
        }
        result = default;
        return false;
    }

    public static T GetEnum<T>(string str)
        where T : struct, Enum =>
        GetEnum<T>(str, StringComparison.Ordinal);

    public static T GetEnum<T>(string str, StringComparison comparisonType)
        where T : struct, Enum
    {
        if (TryGetEnum<T>(str, comparisonType, out var result))
        {
            return result;
        }
        throw new ArgumentException($"GetEnum() - \"{str}\" has no matching value in enum {typeof(T).FullName}");
    }

    /// <summary>The runtime's parse of member names or numbers, case-sensitive; raises on failure.</summary>
    public static T Parse<T>(string str)
        where T : struct, Enum =>
        Enum.Parse<T>(str);

    public static T SafeParse<T>(string str)
        where T : struct, Enum
    {
        try
        {
            return Parse<T>(str);
        }
        catch (Exception error)
        {
            Log.System.Exception(error);
            return default;
        }
    }

    public static bool TryCast<T>(object? inVal, out T outVal)
        where T : struct, Enum
    {
        try
        {
            outVal = (T)inVal!;
            return true;
        }
        catch (Exception error)
        {
            Log.System.Exception(error);
            outVal = default;
            return false;
        }
    }

    public static int Length<T>()
        where T : struct, Enum =>
        Enum.GetValues<T>().Length;

    /// <summary>True when every bit of <paramref name="value"/> is set in <paramref name="variable"/>.</summary>
    public static bool HasFlag(Enum variable, Enum value)
    {
        if (variable.GetType() != value.GetType())
        {
            Log.System.Error("The checked flag is not from the same type as the checked variable.");
            return false;
        }
        return variable.HasFlag(value);
    }

    /// <summary>Forgets every matched text.</summary>
    internal static void ClearCache() => s_enumCache.Clear();

    private static string MemberText(FieldInfo field) =>
        field.GetCustomAttributes<DescriptionAttribute>().FirstOrDefault()?.Description ?? field.Name;
}
