/*
 * Converts the JSON of a component's fields into SceneValue objects that can be built later, once
 * per copy. ConvertFields matches each property to a member and hands it to Convert, which tries a
 * reference, an asset, null, a plain value, an array or list, and finally a nested object,
 * recursing for the last two. Two kinds of nothing must be kept apart: a null SceneValue means no
 * assignment, so the member keeps its value, while a ConstantValue holding null assigns null.
 * Problems with values become warnings in _diagnostics and the read goes on.
 */
using System.Numerics;
using System.Text.Json;
using Tidepool.Engine.UI;

namespace Tidepool.Engine.Scenes;

/// <summary>Field values: each JSON value is converted by the type of the member it goes to.</summary>
internal sealed partial class SceneDocumentReader
{
    /// <summary>
    /// A property that names no member, or whose value does not fit, adds no assignment; the
    /// component's other fields are still converted.
    /// </summary>
    private void ConvertFields(ComponentNode component, JsonElement fields)
    {
        var members = SceneMembers.Of(component.Type);
        foreach (var property in fields.EnumerateObject())
        {
            var place = new FieldPlace(component.Owner, component.Type.Name, property.Name);
            var member = members.Find(property.Name);
            if (member is null)
            {
                Warn(place, "unknown field");
                continue;
            }
            var value = Convert(property.Value, member.Type, place);
            if (value is not null)
            {
                component.Fields.Add(new FieldAssignment(member, value, property.Name));
            }
        }
    }

    /// <summary>The value for a member of <paramref name="type"/>, or null (after a warning) when it does not fit.</summary>
    private SceneValue? Convert(JsonElement json, Type type, FieldPlace place)
    {
        // The reference and asset shapes are recognised before the member's type is considered, so
        // an object holding only "ref" is a reference even where a nested class is expected.
        if (json.ValueKind == JsonValueKind.Object && IsReferenceShape(json, out var target))
        {
            // The lookup and the null-forgiving mark rely on CheckReferences having already
            // refused ids that are missing or of the wrong kind.
            return Reference(_ids[IdText(target)!], type, place);
        }
        if (json.ValueKind == JsonValueKind.Object && IsAssetShape(json, out var path, out var bundle))
        {
            return Asset(type, bundle, path, place);
        }
        var nullable = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // JSON null fits a class, an interface or a nullable such as int?, and is assigned as
            // null. For a plain int it is a misfit and the member is left alone.
            return !type.IsValueType || nullable is not null ? new ConstantValue(null) : Unfit(place, json, type);
        }
        // From here an int? is treated as an int; this must follow the null test, which needs to
        // know the type was nullable.
        type = nullable ?? type;
        // Comes before the array branch because vectors and colours are arrays too: [1, 2, 3]
        // becomes a Vector3 here, but for a float[] this returns false and the elements are
        // converted one by one below.
        if (TryConvertPlain(json, type, out var plain))
        {
            return new ConstantValue(plain);
        }
        if (json.ValueKind == JsonValueKind.Array && ElementTypeOf(type) is { } elementType)
        {
            var items = new List<SceneValue>();
            foreach (var item in json.EnumerateArray())
            {
                // A misfit still takes its place, so later items keep their indexes: [1, "x", 3]
                // for an int[] gives 1, 0, 3 and a warning at [1]. The count before adding is the
                // item's index.
                items.Add(Convert(item, elementType, place.Item(items.Count)) ?? new ConstantValue(DefaultOf(elementType)));
            }
            return type.IsArray ? new ArrayValue(elementType, [.. items]) : new ListValue(type, [.. items]);
        }
        if (json.ValueKind == JsonValueKind.Object && IsNestable(type))
        {
            return Nested(json, type, place);
        }
        return Unfit(place, json, type);
    }

    /// <summary>
    /// Works like ConvertFields one level down, except that each assignment carries the full path,
    /// such as "stats.speed", so a later message can name the inner member. Members that do not fit
    /// are left out.
    /// </summary>
    private NestedValue Nested(JsonElement json, Type type, FieldPlace place)
    {
        var members = SceneMembers.Of(type);
        var fields = new List<FieldAssignment>();
        foreach (var property in json.EnumerateObject())
        {
            var inner = place.Member(property.Name);
            var member = members.Find(property.Name);
            if (member is null)
            {
                Warn(inner, "unknown field");
                continue;
            }
            var value = Convert(property.Value, member.Type, inner);
            if (value is not null)
            {
                fields.Add(new FieldAssignment(member, value, inner.Path));
            }
        }
        return new NestedValue(type, [.. fields]);
    }

    /// <summary>
    /// A reference by id. The member's type says what is meant: an object id gives the object, its transform,
    /// or its first component that fits; a component id gives the component, or its object or transform.
    /// </summary>
    private SceneValue? Reference(Entity entity, Type type, FieldPlace place)
    {
        var owner = entity.Owner;
        // The id exists but its component was skipped in reading, so there is nothing to point to,
        // and the member is left as it is.
        if (entity.IsComponent && entity.Component is null)
        {
            Warn(place, $"refers to a skipped component of {owner}");
            return null;
        }
        // The named component is tried first, so a member of a broad type that could also hold its
        // object gets the component itself.
        if (entity.Component is { } component && type.IsAssignableFrom(component.Type))
        {
            return new ComponentReference(component.Index);
        }
        if (type.IsAssignableFrom(typeof(SceneObject)))
        {
            return new ObjectReference(owner.Index);
        }
        // Compares with the transform type the object will have: a RectTransform member fits only
        // when the owner was given a "rect".
        if (type.IsAssignableFrom(owner.IsRect ? typeof(RectTransform) : typeof(Transform)))
        {
            return new TransformReference(owner.Index);
        }
        // A component id means that very component, so its siblings are not searched for one that
        // would fit; only an object id reaches the search below.
        if (entity.Component is { } other)
        {
            Warn(place, $"refers to a {other.Type.Name}, which is not a {type.Name}");
            return null;
        }
        // Interfaces are let through because a component may implement one. The first match in
        // document order wins when several fit.
        if (type.IsInterface || typeof(Component).IsAssignableFrom(type))
        {
            var first = owner.Components.Find(c => type.IsAssignableFrom(c.Type));
            if (first is not null)
            {
                return new ComponentReference(first.Index);
            }
            Warn(place, $"{owner} has no {type.Name} component");
            return null;
        }
        Warn(place, $"a reference does not fit a field of type {type.Name}");
        return null;
    }

    /// <summary>An asset from the document's asset source; a missing one leaves the field null.</summary>
    private SceneValue? Asset(Type type, string? bundle, string path, FieldPlace place)
    {
        var named = bundle is null ? $"asset {path}" : $"asset {path} in bundle {bundle}";
        if (type.IsValueType)
        {
            Warn(place, $"an asset does not fit a field of type {type.Name}");
            return null;
        }
        object? asset;
        try
        {
            // An error from a prefetched load surfaces here too, so it is reported against the
            // field that asked for the asset.
            asset = LoadAsset(type, bundle, path);
        }
        catch (Exception error)
        {
            Warn(place, $"{named} could not be loaded: {error.Message}");
            // Assigns null, replacing any default the member had, whereas an asset of the wrong
            // type below returns no value and leaves the member untouched.
            return new ConstantValue(null);
        }
        if (asset is null)
        {
            Warn(place, _assets is null ? $"{named} not found: the document has no asset source" : $"{named} not found");
            return new ConstantValue(null);
        }
        if (!type.IsInstanceOfType(asset))
        {
            Warn(place, $"{named} is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }
        return new ConstantValue(asset);
    }

    private SceneValue? Unfit(FieldPlace place, JsonElement json, Type type)
    {
        var shown = json.GetRawText();
        // Long JSON is cut to its first 40 characters, so a large array does not flood the
        // message.
        Warn(place, $"{(shown.Length > 40 ? shown[..40] + "…" : shown)} does not fit a field of type {type.Name}");
        return null;
    }

    private void Warn(FieldPlace place, string problem) =>
        _diagnostics.Add(new(LogKind.Warning, $"{_document}: {place.Owner}, {place.Component}.{place.Path}: {problem}"));

    /// <summary>Numbers, booleans, strings, enums by name, vectors, quaternions and colours.</summary>
    private static bool TryConvertPlain(JsonElement json, Type type, out object? value)
    {
        // Null stands for "not a plain value" and sends Convert on to its other branches. Numbers
        // are kept from enums because Type.GetTypeCode reports an enum's underlying type, so
        // FromNumber would hand back a bare integer.
        value = json.ValueKind switch
        {
            JsonValueKind.String => FromString(json.GetString()!, type),
            JsonValueKind.True or JsonValueKind.False when type == typeof(bool) => json.GetBoolean(),
            JsonValueKind.Number when !type.IsEnum => FromNumber(json, type),
            JsonValueKind.Array => FromFloats(json, type),
            _ => null,
        };
        return value is not null;
    }

    private static object? FromString(string text, Type type)
    {
        if (type == typeof(string))
        {
            return text;
        }
        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a character outside the basic plane, such as most
            // emoji, has length 2 and does not fit.
            return text.Length == 1 ? text[0] : null;
        }
        if (type.IsEnum)
        {
            // Names only: a numeric string would slip any value through.
            var byName = text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-';
            return byName && Enum.TryParse(type, text, ignoreCase: false, out var parsed) ? parsed : null;
        }
        if (type == typeof(Color))
        {
            try
            {
                return Color.FromHex(text);
            }
            catch (FormatException)
            {
                // Bad colour text becomes a misfit, which Convert reports as a warning instead of
                // ending the read.
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Each value is boxed as exactly the member's type. The TryGet calls refuse what the type
    /// cannot hold, so 300 for a byte or 2.5 for an int gives null and then a warning. A float is
    /// read as a double and narrowed: 1e39 would become infinity, so the finite test rejects it.
    /// </summary>
    private static object? FromNumber(JsonElement json, Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 => json.TryGetInt32(out var v) ? v : null,
        TypeCode.Single => json.TryGetDouble(out var v) && float.IsFinite((float)v) ? (float)v : null,
        TypeCode.Double => json.TryGetDouble(out var v) ? v : null,
        TypeCode.Int64 => json.TryGetInt64(out var v) ? v : null,
        TypeCode.Int16 => json.TryGetInt16(out var v) ? v : null,
        TypeCode.Byte => json.TryGetByte(out var v) ? v : null,
        TypeCode.SByte => json.TryGetSByte(out var v) ? v : null,
        TypeCode.UInt16 => json.TryGetUInt16(out var v) ? v : null,
        TypeCode.UInt32 => json.TryGetUInt32(out var v) ? v : null,
        TypeCode.UInt64 => json.TryGetUInt64(out var v) ? v : null,
        TypeCode.Decimal => json.TryGetDecimal(out var v) ? v : null,
        _ => null,
    };

    private static object? FromFloats(JsonElement json, Type type)
    {
        var length = json.GetArrayLength();
        if (type == typeof(Color) && (length == 3 || length == 4) && TryReadFloats(json, length, out var c))
        {
            // Three numbers give an opaque colour: [1, 0.5, 0] gets 1 as its fourth component.
            return new Color(c[0], c[1], c[2], length == 4 ? c[3] : 1f);
        }
        if (type == typeof(Vector2) && TryReadFloats(json, 2, out var v2))
        {
            return new Vector2(v2[0], v2[1]);
        }
        if (type == typeof(Vector3) && TryReadFloats(json, 3, out var v3))
        {
            return new Vector3(v3[0], v3[1], v3[2]);
        }
        if (type == typeof(Vector4) && TryReadFloats(json, 4, out var v4))
        {
            return new Vector4(v4[0], v4[1], v4[2], v4[3]);
        }
        if (type == typeof(Quaternion) && TryReadFloats(json, 4, out var q))
        {
            // The numbers are in x, y, z, w order, with the scalar part last.
            return new Quaternion(q[0], q[1], q[2], q[3]);
        }
        return null;
    }

    /// <summary>The element type of T[] or List&lt;T&gt;; null for anything else.</summary>
    private static Type? ElementTypeOf(Type type)
    {
        // Accepts only one-dimensional, zero-based arrays, so int[,] gives null. Below, the type
        // must be List<T> itself: IList<T> or a class derived from List<T> gives null as well.
        if (type.IsSZArray)
        {
            return type.GetElementType();
        }
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Structs that are not primitives, enums or nullables can be filled member by member, as can
    /// the classes SceneMembers counts as plain.
    /// </summary>
    private static bool IsNestable(Type type) =>
        (type.IsValueType && !type.IsPrimitive && !type.IsEnum && Nullable.GetUnderlyingType(type) is null) || SceneMembers.IsPlainClass(type);

    /// <summary>
    /// Fills the place of an array item that did not fit: 0 for int, and null for a class or for
    /// int?, since a boxed empty nullable is null.
    /// </summary>
    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>{"asset": path} with an optional "bundle" name, and nothing else.</summary>
    private static bool IsAssetShape(JsonElement value, out string path, out string? bundle)
    {
        path = "";
        bundle = null;
        var hasPath = false;
        // The order of the two properties does not matter. {"bundle": "b"} alone fails for want of
        // a path, and {"asset": "a.png", "bundle": null} fails because a bundle must be a string.
        // After a false result the outputs may be half filled and are not to be used.
        foreach (var property in value.EnumerateObject())
        {
            switch (property.Name)
            {
                case "asset" when property.Value.ValueKind == JsonValueKind.String:
                    path = property.Value.GetString()!;
                    hasPath = true;
                    break;
                case "bundle" when property.Value.ValueKind == JsonValueKind.String:
                    bundle = property.Value.GetString();
                    break;
                default:
                    return false;
            }
        }
        return hasPath;
    }

    /// <summary>Where a value goes, for messages: the object, the component type and a path like "stats.items[2]".</summary>
    private readonly record struct FieldPlace(ObjectNode Owner, string Component, string Path)
    {
        /// <summary>
        /// Each step returns a copy with a longer path, so sibling members and items can extend the
        /// same place without affecting one another.
        /// </summary>
        public FieldPlace Member(string name) => this with { Path = $"{Path}.{name}" };

        public FieldPlace Item(int index) => this with { Path = $"{Path}[{index}]" };
    }
}
