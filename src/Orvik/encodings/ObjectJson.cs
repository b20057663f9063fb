namespace Orvik;

/// <summary>
/// The object writer and reader of the framework's stored data. A text is one JSON object whose first member,
/// "$types", maps the full name of every class in it ("Namespace.Type, Assembly") to a short id; each object carries
/// "$type" with its class's id; the other members are the public fields and read-write properties by name, lists
/// as arrays, none as null, enumeration values by name, numbers in the invariant form. Value types with a custom
/// encoder (see <see cref="EngineJson"/>) are written as its text. Reading creates only the classes the caller allows.
/// </summary>
public static class ObjectJson
{
    private static readonly Dictionary<Type, ValueEncoder> s_encoders = [];

    /// <summary>Adds or replaces the custom text form of a value type.</summary>
    public static void RegisterEncoder(ValueEncoder encoder) => s_encoders[encoder.Type] = encoder;

    public static int EncoderCount => s_encoders.Count;

    internal static ValueEncoder? EncoderFor(Type type) => s_encoders.GetValueOrDefault(type);

    public static string Write(object root) => new ObjectJsonWriter().Write(root);

    /// <summary>
    /// Reads a text written by <see cref="Write"/>. A class that <paramref name="allowed"/> does not name is never
    /// made: inside a list its element is left out, elsewhere the member keeps its default, each with an Error line on
    /// <paramref name="log"/>. Malformed text gives null and the reason in <paramref name="error"/>.
    /// </summary>
    public static T? Read<T>(string? json, Func<string, Type?> allowed, Logger log, out string? error)
        where T : class => new ObjectJsonReader(allowed, log).Read<T>(json, out error);

    internal static void ResetForTests() => s_encoders.Clear();
}
