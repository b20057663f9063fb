/*
 * Turns a stored text back into an object graph by recursion over the parsed JSON. Read loads the
 * "$types" table into _names, then ReadObject makes the root and passes its members to ReadValue,
 * which chooses a reading by declared type and returns to ReadObject or ReadList for nested data.
 * ClassOf resolves classes through the caller's lookup; a refusal travels up as the skipped flag,
 * while data of the wrong shape throws and ends the whole read in Read's catch. Because _names is
 * filled but not emptied, one reader serves one text.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Orvik;

/// <summary>Reads the object JSON form, making only allowed classes. A value that does not fit its member is malformed input.</summary>
internal sealed class ObjectJsonReader(Func<string, Type?> allowed, Logger log)
{
    /// <summary>
    /// Limit on the depth ReadValue accepts. The parser is given twice as much, 128, so text nested
    /// between the two limits still parses and is then refused by ReadValue.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

    public T? Read<T>(string? json, out string? error)
        where T : class
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth * 2 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the text is a {root.ValueKind}, not an object");
            }
            if (root.TryGetProperty("$types", out var types))
            {
                if (types.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("\"$types\" is not an object");
                }
                foreach (var entry in types.EnumerateObject())
                {
                    // Turns the table round, so {"Game.Door, Game": "1"} becomes "1" to
                    // "Game.Door, Game". An id that is not a string is keyed by its raw text, as
                    // in ClassOf, so 1 and "1" are the same id; if two classes share an id, the
                    // later one holds.
                    _names[entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()! : entry.Value.GetRawText()] = entry.Name;
                }
            }
            var value = ReadObject(root, typeof(T), 0, out var skipped);
            // A skipped member can be left out, but a skipped root leaves nothing to return, so it
            // becomes an error.
            if (skipped)
            {
                throw new FormatException($"its root is not a {typeof(T).Name}");
            }
            return (T?)value;
        }
        catch (Exception failure) when (failure is JsonException or FormatException or InvalidOperationException or ArgumentException
            or OverflowException or TargetInvocationException or MissingMethodException or InvalidCastException or NotSupportedException)
        {
            // Failures in parsing, conversion, construction or a property setter become a reason
            // for the caller; exception types outside the filter pass through.
            error = failure.Message;
            return null;
        }
    }

    private object? ReadValue(JsonElement json, Type type, int depth, out bool skipped)
    {
        skipped = false;
        if (depth > MaxDepth)
        {
            throw new FormatException("the data is nested too deeply");
        }
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (json.ValueKind == JsonValueKind.Null)
        {
            // A null gives 0 for an int, but null for an int? or a class.
            return type.IsValueType && plain == type ? Activator.CreateInstance(type) : null;
        }
        // Encoders come before the other cases: a class in the engine's namespaces that has one
        // would otherwise be caught by IsEngineReference and read as null. JSON that is not a
        // string reaches the encoder as raw text.
        if (ObjectJson.EncoderFor(plain) is { } encoder)
        {
            return encoder.Read(json.ValueKind == JsonValueKind.String ? json.GetString()! : json.GetRawText());
        }
        if (plain == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Unfit(json, type);
        }
        if (plain == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Unfit(json, type);
        }
        if (plain.IsEnum)
        {
            return ReadEnum(json, plain);
        }
        if (plain.IsPrimitive)
        {
            return ReadNumber(json, plain);
        }
        if (ObjectJsonWriter.IsEngineReference(plain))
        {
            // The member is not skipped but set to null, whatever the JSON holds, so a value its
            // constructor put there is overwritten.
            return null;
        }
        if (ListElementType(plain) is { } element)
        {
            return ReadList(json, plain, element, depth);
        }
        return json.ValueKind == JsonValueKind.Object ? ReadObject(json, plain, depth, out skipped) : throw Unfit(json, type);
    }

    private object ReadList(JsonElement json, Type listType, Type element, int depth)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Unfit(json, listType);
        }
        // Collected in a List even for an array, since the length is known only after skipped
        // elements are left out: three elements with one refused class give an array of two.
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in json.EnumerateArray())
        {
            var value = ReadValue(item, element, depth + 1, out var skipped);
            if (!skipped)
            {
                items.Add(value);
            }
        }
        if (!listType.IsArray)
        {
            return items;
        }
        var array = Array.CreateInstance(element, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    private object? ReadObject(JsonElement json, Type declared, int depth, out bool skipped)
    {
        skipped = false;
        var type = declared;
        // A struct is made as its declared type without asking the lookup; it cannot have
        // subclasses, and the writer gives it no "$type".
        if (!declared.IsValueType)
        {
            type = ClassOf(json, declared);
            if (type is null)
            {
                skipped = true;
                return null;
            }
        }
        var members = ObjectMembers.Of(type);
        if (type.IsValueType && members.All.Length == 0)
        {
            return ReadByConstructor(json, type, depth);
        }
        // A class needs a public parameterless constructor here, or the whole read fails. A struct
        // is boxed and stays in that box, so the members set below are kept.
        var target = Activator.CreateInstance(type)!;
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name is "$type" or "$types" || members.Find(property.Name) is not { } member)
            {
                continue;
            }
            var value = ReadValue(property.Value, ObjectMembers.TypeOf(member), depth + 1, out var memberSkipped);
            if (!memberSkipped)
            {
                ObjectMembers.Set(member, target, value);
            }
        }
        return target;
    }

    /// <summary>The class to make: the allowed one named by "$type", or the declared one; null (after an Error line) when it is not allowed.</summary>
    private Type? ClassOf(JsonElement json, Type declared)
    {
        string name;
        if (json.TryGetProperty("$type", out var id))
        {
            var key = id.ValueKind == JsonValueKind.String ? id.GetString()! : id.GetRawText();
            if (!_names.TryGetValue(key, out name!))
            {
                log.Error("KinemoEvent - class id {0} is not in \"$types\"; the object is skipped", key);
                return null;
            }
        }
        else
        {
            name = ObjectJsonWriter.NameOf(declared);
        }
        var type = allowed(name);
        // A subclass is accepted for a base-class member. An unrelated class would fail on
        // assignment, and an abstract class or interface on creation, so both are refused here.
        if (type is null || !declared.IsAssignableFrom(type) || type.IsAbstract)
        {
            log.Error("KinemoEvent - {0} is not a known {1}; the object is skipped", name, declared.Name);
            return null;
        }
        return type;
    }

    /// <summary>A value type without settable members (such as a colour or a rectangle) made from its constructor, arguments by name.</summary>
    private object ReadByConstructor(JsonElement json, Type type, int depth)
    {
        var constructor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
        if (constructor is null)
        {
            return Activator.CreateInstance(type)!;
        }
        var arguments = constructor.GetParameters().Select(parameter =>
        {
            foreach (var property in json.EnumerateObject())
            {
                // Case is ignored so that a property "X" fills a parameter "x"; the first match
                // wins.
                if (string.Equals(property.Name, parameter.Name, StringComparison.OrdinalIgnoreCase))
                {
                    return ReadValue(property.Value, parameter.ParameterType, depth + 1, out _);
                }
            }
            return parameter.HasDefaultValue ? parameter.DefaultValue : (parameter.ParameterType.IsValueType ? Activator.CreateInstance(parameter.ParameterType) : null);
        }).ToArray();
        return constructor.Invoke(arguments);
    }

    private static object ReadEnum(JsonElement json, Type type)
    {
        // TryParse also accepts digits, so text starting with a digit or a minus sign is refused:
        // "2" does not fit, the number 2 does. TryParse fails on empty text first, which keeps the
        // [0] index in range.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named)
            && !char.IsAsciiDigit(json.GetString()![0]) && json.GetString()![0] != '-')
        {
            return named;
        }
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var number))
        {
            return Enum.ToObject(type, number);
        }
        throw Unfit(json, type);
    }

    private static object ReadNumber(JsonElement json, Type type)
    {
        double number;
        if (json.ValueKind == JsonValueKind.Number)
        {
            number = json.GetDouble();
        }
        else if (json.ValueKind == JsonValueKind.String && double.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
        {
            number = parsed;
        }
        else
        {
            throw Unfit(json, type);
        }
        if (type == typeof(float))
        {
            return (float)number;
        }
        if (type == typeof(double))
        {
            return number;
        }
        // 2.0 fits an int and 2.5 does not; NaN is refused too, since it is unequal to itself.
        if (number != Math.Floor(number))
        {
            throw Unfit(json, type);
        }
        // A whole number outside the type's range, such as 300 for a byte, throws
        // OverflowException, which Read turns into an error.
        return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
    }

    private static Type? ListElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static FormatException Unfit(JsonElement json, Type type)
    {
        var shown = json.GetRawText();
        return new FormatException($"{(shown.Length > 40 ? shown[..40] + "…" : shown)} does not fit a {type.Name}");
    }
}
