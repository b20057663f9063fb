using System.Globalization;

namespace Tidepool.Engine.Device;

/// <summary>How Java values reach C#: as they are, or converted between number types; a mismatch is a Java cast error.</summary>
internal static class JavaValues
{
    public static T Convert<T>(object? value, string what)
    {
        switch (value)
        {
            case T typed:
                return typed;
            case null when default(T) is null:
                return default!;
            case int or long or short or byte or float or double when IsNumber(typeof(T)):
                return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
            default:
                throw new JavaException("java.lang.ClassCastException", $"{what} is {value?.GetType().Name ?? "null"}, not {typeof(T).Name}");
        }
    }

    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(float) || type == typeof(double);
}
