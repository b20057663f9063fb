/*
 * Turns an object graph into text in two passes over the same members. Collect walks the graph
 * first and gives the classes it meets an id in _ids, because "$types" has to be written before
 * the objects that refer to it; WriteMembers and WriteValue then walk it again and look the ids
 * up. Both walks must descend into the same values, or a lookup in _ids fails. A writer serves one
 * root, as _ids is not emptied.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Tidepool.Engine;

namespace Orvik;

/// <summary>Writes one object graph in the object JSON form; the class ids are handed out in the order classes first occur.</summary>
internal sealed class ObjectJsonWriter
{
    private readonly Dictionary<Type, string> _ids = [];

    /// <summary>
    /// The root must be a class or struct with members of its own: a list or a string gets no id
    /// from Collect, so WriteMembers would throw.
    /// </summary>
    public string Write(object root)
    {
        Collect(root);
        using var buffer = new MemoryStream();
        // Disposing the JSON writer flushes it into the buffer, so this block has to close before
        // the buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartObject("$types");
            foreach (var (type, id) in _ids)
            {
                json.WriteString(NameOf(type), id);
            }
            json.WriteEndObject();
            // WriteValue would open a second object here; the root's members sit beside "$types"
            // instead.
            WriteMembers(json, root);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The name a class is stored under: its full name and its assembly's simple name.</summary>
    public static string NameOf(Type type) => $"{type.FullName}, {type.Assembly.GetName().Name}";

    private void Collect(object? value)
    {
        if (value is null || IsLeaf(value.GetType()))
        {
            return;
        }
        if (value is IList list)
        {
            foreach (var item in list)
            {
                Collect(item);
            }
            return;
        }
        var type = value.GetType();
        // Structs get no id, since the reader makes them from the declared type, but their members
        // are still searched for classes.
        if (!type.IsValueType)
        {
            // The first class met gets "1", the next new one "2"; TryAdd leaves an id already
            // given unchanged.
            _ids.TryAdd(type, (_ids.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach (var member in ObjectMembers.Of(type).All)
        {
            Collect(ObjectMembers.Get(member, value));
        }
    }

    private void WriteMembers(Utf8JsonWriter json, object value)
    {
        var type = value.GetType();
        if (!type.IsValueType)
        {
            json.WriteString("$type", _ids[type]);
        }
        foreach (var member in ObjectMembers.Of(type).All)
        {
            json.WritePropertyName(member.Name);
            WriteValue(json, ObjectMembers.Get(member, value));
        }
    }

    private void WriteValue(Utf8JsonWriter json, object? value)
    {
        if (value is null)
        {
            json.WriteNullValue();
            return;
        }
        var type = value.GetType();
        if (ObjectJson.EncoderFor(type) is { } encoder)
        {
            if (encoder.Write(value) is { } text)
            {
                json.WriteStringValue(text);
            }
            else
            {
                json.WriteNullValue();
            }
            return;
        }
        switch (value)
        {
            case string text:
                json.WriteStringValue(text);
                return;
            case bool flag:
                json.WriteBooleanValue(flag);
                return;
            case Enum:
                json.WriteStringValue(value.ToString());
                return;
            // A float is written as a float: widened to double, 0.1f would come out as
            // 0.10000000149011612.
            case float number:
                json.WriteNumberValue(number);
                return;
            case double number:
                json.WriteNumberValue(number);
                return;
            case long number:
                json.WriteNumberValue(number);
                return;
            case int or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case IList list:
                json.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(json, item);
                }
                json.WriteEndArray();
                return;
        }
        if (IsEngineReference(type))
        {
            // Engine objects live only at run time; the data keeps no trace of them.
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        WriteMembers(json, value);
        json.WriteEndObject();
    }

    /// <summary>
    /// Names the types WriteValue writes without descending. A type given its own form there must
    /// be added here too, or Collect hands out ids for classes that do not occur in the text.
    /// </summary>
    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || ObjectJson.EncoderFor(type) is not null || IsEngineReference(type);

    /// <summary>Scene objects, components, transforms and loaded assets: things of the player, not data.</summary>
    internal static bool IsEngineReference(Type type) =>
        !type.IsValueType && type.Namespace?.StartsWith("Tidepool.Engine", StringComparison.Ordinal) == true
        || typeof(Component).IsAssignableFrom(type) || type == typeof(object);
}
