using System.Globalization;
using System.Numerics;

namespace Orvik;

/// <summary>Lenient parsing, safe formatting and small checks shared by the framework and the game code.</summary>
public static class GeneralUtils
{
    private const NumberStyles PERMISSIVE = NumberStyles.Any;

    public static bool ForceBool(string? strVal)
    {
        var text = Normalise(strVal);
        return text is "on" or "1" or "true";
    }

    public static bool TryParseBool(string? strVal, out bool boolVal)
    {
        switch (Normalise(strVal))
        {
            case "on" or "1" or "true":
                boolVal = true;
                return true;
            case "off" or "0" or "false":
                boolVal = false;
                return true;
            default:
                boolVal = false;
                return false;
        }
    }

    public static bool TryParseInt(string? str, out int val) => TryParseNumber(str, NumberStyles.Integer, out val);

    public static bool TryParseLong(string? str, out long val) => TryParseNumber(str, NumberStyles.Integer, out val);

    public static bool TryParseULong(string? str, out ulong val) => TryParseNumber(str, NumberStyles.Integer, out val);

    public static bool TryParseFloat(string? str, out float val) => TryParseNumber(str, NumberStyles.Float, out val);

    public static int ForceInt(string? str) => TryParseInt(str, out var val) ? val : 0;

    public static long ForceLong(string? str) => TryParseLong(str, out var val) ? val : 0;

    public static ulong ForceULong(string? str) => TryParseULong(str, out var val) ? val : 0;

    public static float ForceFloat(string? str) => TryParseFloat(str, out var val) ? val : 0f;

    /// <summary>
    /// Composite formatting that never throws: without arguments the text is returned as it stands (braces
    /// included); a format that does not fit its arguments gives the text followed by the arguments. Numbers are
    /// formatted in the invariant culture, so log lines and error reports read the same from every device;
    /// texts for the player are formatted by the string tables in the player's language.
    /// </summary>
    public static string SafeFormat(string? format, params object?[]? args)
    {
        format ??= "";
        if (args is null || args.Length == 0)
        {
            return format;
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args.Select(arg => Convert.ToString(arg, CultureInfo.InvariantCulture))) + "]";
        }
    }

    public static bool IsCallbackValid(Delegate? callback)
    {
        if (callback is null)
        {
            return false;
        }
        // The target first: reading a delegate's method builds its reflection object, which costs far more.
        if (callback.Target is not null || callback.Method.IsStatic)
        {
            return true;
        }
        Log.System.Error("Target for callback {0} is null.", callback.Method.Name);
        return false;
    }

    public static bool Contains(string str, string val, StringComparison comparison) => str.Contains(val, comparison);

    public static bool IsObjectAlive(object? obj) => obj is not null;

    public static bool RandomBool() => Random.Shared.Next(0, 2) == 0;

    public static int UnsignedMod(int x, int y)
    {
        var remainder = x % y;
        return remainder < 0 ? remainder + y : remainder;
    }

    public static bool IsEven(int n) => (n & 1) == 0;

    public static bool IsOdd(int n) => (n & 1) == 1;

    /// <summary>
    /// Numbers in the files are written in the invariant culture, and that plain form is read first, whatever the
    /// device's language. Other text is then read permissively in the device's language (earlier builds wrote
    /// numbers that way: "0,85" on a German device), and last permissively in the invariant culture.
    /// </summary>
    private static bool TryParseNumber<T>(string? str, NumberStyles plain, out T val)
        where T : struct, INumberBase<T> =>
        T.TryParse(str, plain, CultureInfo.InvariantCulture, out val)
        || T.TryParse(str, PERMISSIVE, CultureInfo.CurrentCulture, out val)
        || T.TryParse(str, PERMISSIVE, CultureInfo.InvariantCulture, out val);

    private static string Normalise(string? strVal) => (strVal ?? "").ToLowerInvariant().Trim();
}
