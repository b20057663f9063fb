/*
 * Walks a parsed JSON tree once, building object and component nodes while it queues each
 * component's "fields" block for later. ReadTop sets the order: ReadObjects and ReadObject recurse
 * through the children and hand component arrays to ReadComponents, and only when the whole tree
 * stands are the queued blocks checked and then converted, so a reference may name something
 * further down the document. The id table, the queues, the counters and the diagnostics fill up
 * during that walk, so an instance serves a single read. Queued elements point into the
 * JsonDocument, so all passes must end before Read disposes it.
 */
using System.Numerics;
using System.Text.Json;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Reads a scene or prefab document (see docs/scene-format.md) into a <see cref="SceneDocument"/>. The whole
/// tree and its ids are read first, then every reference is checked, then field values are converted by
/// the types of the fields they go to. Structural faults throw <see cref="SceneFormatException"/>; values that
/// do not fit and unknown component types become diagnostics. Thread-safe: one reader per document.
/// </summary>
internal sealed partial class SceneDocumentReader
{
    private const string DefaultObjectName = "Object";

    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string _document;
    private readonly ISceneAssetSource? _assets;
    private readonly List<SceneDiagnostic> _diagnostics = [];
    /// <summary>
    /// Keys compare ordinally, so "door" and "Door" are two different ids.
    /// </summary>
    private readonly Dictionary<string, Entity> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the blocks of skipped components too, whereas the next list holds only blocks whose
    /// component got a node.
    /// </summary>
    private readonly List<(ObjectNode Owner, string Component, JsonElement Fields)> _fieldBlocks = [];
    private readonly List<(ComponentNode Component, JsonElement Fields)> _fieldsToConvert = [];
    /// <summary>
    /// Doubles as the next index to hand out: the first object gets 0, and after the walk the value
    /// is the total.
    /// </summary>
    private int _objectCount;
    private int _componentCount;

    private SceneDocumentReader(string document, ISceneAssetSource? assets)
    {
        _document = document;
        _assets = assets;
    }

    /// <param name="documentName">How messages name the document, such as its path.</param>
    public static SceneDocument Read(string documentName, ReadOnlyMemory<byte> bytes, ISceneAssetSource? assets)
    {
        JsonDocument json;
        try
        {
            // The JsonDocument reads from this memory for as long as it lives, so the bytes must
            // not change until Read returns.
            json = JsonDocument.Parse(bytes, s_options);
        }
        catch (JsonException error)
        {
            // Rewrapped so that callers meet broken JSON and a broken structure as the same
            // exception type, with the document named in front.
            throw new SceneFormatException($"{documentName}: not valid JSON: {error.Message}", error);
        }
        using (json)
        {
            return new SceneDocumentReader(documentName, assets).ReadTop(json.RootElement);
        }
    }

    private SceneDocument ReadTop(JsonElement top)
    {
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw Malformed("the top level is not a JSON object");
        }
        // Fallback when no "name" string follows: "levels/harbor.json" gives "harbor".
        var sceneName = Path.GetFileNameWithoutExtension(_document);
        JsonElement? objects = null;
        foreach (var property in top.EnumerateObject())
        {
            switch (property.Name)
            {
                case "name" when property.Value.ValueKind == JsonValueKind.String:
                    sceneName = property.Value.GetString()!;
                    break;
                case "name":
                    _diagnostics.Add(new(LogKind.Warning, $"{_document}: \"name\" is not a string"));
                    break;
                case "objects":
                    // Only remembered here and read after the loop, so a repeated key replaces the
                    // earlier array before any node is made from it.
                    objects = property.Value;
                    break;
                default:
                    _diagnostics.Add(new(LogKind.Warning, $"{_document}: unknown key \"{property.Name}\""));
                    break;
            }
        }
        // Null means the key is absent. A JSON null still yields an element, which ReadObjects
        // then rejects as not an array.
        if (objects is null)
        {
            throw Malformed("missing \"objects\"");
        }
        var roots = ReadObjects(objects.Value, "\"objects\"");
        // Needs the complete id table, so it cannot move into the walk. It also runs ahead of
        // conversion.
        foreach (var (owner, component, fields) in _fieldBlocks)
        {
            CheckReferences(fields, owner, component);
        }
        foreach (var (component, fields) in _fieldsToConvert)
        {
            ConvertFields(component, fields);
        }
        return new SceneDocument(_document, sceneName, roots, _objectCount, _componentCount, _diagnostics);
    }

    /// <summary>
    /// Recurses with ReadObject. The depth is bounded because JsonDocument by default refuses
    /// nesting beyond 64 levels; each generation of objects takes two, an array and an object,
    /// after the top-level object, which leaves room for 31 generations.
    /// </summary>
    private List<ObjectNode> ReadObjects(JsonElement array, string where)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Malformed($"{where} is not an array");
        }
        var nodes = new List<ObjectNode>();
        foreach (var element in array.EnumerateArray())
        {
            nodes.Add(ReadObject(element, where));
        }
        return nodes;
    }

    private ObjectNode ReadObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Malformed($"an entry of {where} is not an object");
        }
        var id = ReadId(element, where);
        // Looked up ahead of the loop because the node needs its name at construction, wherever
        // the key stands in the object. The loop below only warns about a name of the wrong kind.
        var name = element.TryGetProperty("name", out var nameValue) && nameValue.ValueKind == JsonValueKind.String
            ? nameValue.GetString()!
            : DefaultObjectName;
        // Numbered before its children are read, so indexes run parent first: a root gets 0, its
        // only child 1 and the next root 2.
        var node = new ObjectNode(_objectCount++, id, name);
        Register(id, new Entity(node, null, false));
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "id":
                    break;
                case "name":
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        Warn(node, "name", "not a string");
                    }
                    break;
                // The guards let only fitting values through. A failed one falls to the shared
                // case further down, which warns and leaves the node's value as it was; a layer of
                // 2.5 or 3000000000 ends there because TryGetInt32 refuses it.
                case "tag" when value.ValueKind == JsonValueKind.String:
                    node.Tag = value.GetString()!;
                    break;
                case "layer" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var layer):
                    node.Layer = layer;
                    break;
                case "active" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    node.Active = value.GetBoolean();
                    break;
                case "transform":
                    ReadTransform(node, value);
                    break;
                case "rect":
                    // Set before the value is looked at, so an empty or malformed "rect" still
                    // marks the node.
                    node.IsRect = true;
                    ReadRect(node, value);
                    break;
                case "children":
                    // A value that is not an array throws here, while a malformed "transform" or
                    // "rect" only warns.
                    node.Children.AddRange(ReadObjects(value, $"\"children\" of {node}"));
                    break;
                case "components":
                    ReadComponents(node, value);
                    break;
                case "tag" or "layer" or "active":
                    Warn(node, property.Name, $"{value.GetRawText()} does not fit");
                    break;
                default:
                    Warn(node, property.Name, "unknown key");
                    break;
            }
        }
        return node;
    }

    private void ReadTransform(ObjectNode node, JsonElement transform)
    {
        foreach (var property in Properties(node, "transform", transform))
        {
            var place = $"transform.{property.Name}";
            var value = property.Value;
            switch (property.Name)
            {
                case "position":
                    // A null from ReadFloats means the warning is already recorded, so the node
                    // keeps its current position. The other keys work the same way.
                    node.Position = ReadFloats(node, place, value, 3) is { } p ? new Vector3(p[0], p[1], p[2]) : node.Position;
                    break;
                case "rotation":
                    node.Rotation = ReadFloats(node, place, value, 4) is { } q ? new Quaternion(q[0], q[1], q[2], q[3]) : node.Rotation;
                    break;
                case "euler":
                    // Writes the same property as "rotation", so when both are present and valid
                    // the later one in the document wins.
                    node.Rotation = ReadFloats(node, place, value, 3) is { } e ? FromEuler(new Vector3(e[0], e[1], e[2])) : node.Rotation;
                    break;
                case "scale":
                    node.Scale = ReadFloats(node, place, value, 3) is { } s ? new Vector3(s[0], s[1], s[2]) : node.Scale;
                    break;
                default:
                    Warn(node, place, "unknown key");
                    break;
            }
        }
    }

    private void ReadRect(ObjectNode node, JsonElement rect)
    {
        foreach (var property in Properties(node, "rect", rect))
        {
            var place = $"rect.{property.Name}";
            // Called only from the known keys, so an unknown key gets its own warning and not a
            // second one about its value.
            Vector2? Read() => ReadFloats(node, place, property.Value, 2) is { } xy ? new Vector2(xy[0], xy[1]) : null;
            switch (property.Name)
            {
                case "anchorMin":
                    node.AnchorMin = Read() ?? node.AnchorMin;
                    break;
                case "anchorMax":
                    node.AnchorMax = Read() ?? node.AnchorMax;
                    break;
                case "pivot":
                    node.Pivot = Read() ?? node.Pivot;
                    break;
                case "anchoredPosition":
                    node.AnchoredPosition = Read() ?? node.AnchoredPosition;
                    break;
                case "sizeDelta":
                    node.SizeDelta = Read() ?? node.SizeDelta;
                    break;
                default:
                    Warn(node, place, "unknown key");
                    break;
            }
        }
    }

    private void ReadComponents(ObjectNode owner, JsonElement components)
    {
        var where = $"\"components\" of {owner}";
        if (components.ValueKind != JsonValueKind.Array)
        {
            throw Malformed($"{where} is not an array");
        }
        foreach (var element in components.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Malformed($"an entry of {where} is not an object");
            }
            var id = ReadId(element, where);
            // Fetched before the loop because the warnings there name the type, and "type" may
            // come after the key they concern.
            var typeName = element.TryGetProperty("type", out var typeValue) && typeValue.ValueKind == JsonValueKind.String
                ? typeValue.GetString()!
                : null;
            // Held until the type is resolved, since that decides whether the block is converted
            // or only checked.
            JsonElement? fields = null;
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == "fields" && property.Value.ValueKind == JsonValueKind.Object)
                {
                    fields = property.Value;
                }
                else if (property.Name is not ("id" or "type"))
                {
                    Warn(owner, $"{typeName ?? "component"}.{property.Name}", property.Name == "fields" ? "not an object" : "unknown key");
                }
            }
            Type? type = null;
            if (typeName is null)
            {
                SkipComponent(owner, "(no type)", "the component has no \"type\"");
            }
            else
            {
                type = ComponentTypes.Find(typeName, out var problem);
                if (type is null)
                {
                    SkipComponent(owner, typeName, problem!);
                }
            }
            // A skipped component takes no index, so indexes have no gaps: of three components
            // with the second unknown, the others get 0 and 1 and the count is 2.
            var node = type is null ? null : new ComponentNode(_componentCount++, id, type, owner);
            // Registered even when skipped, with a null node. The last argument is true for
            // components and false for objects, so the entry still tells which kind the id belongs
            // to.
            Register(id, new Entity(owner, node, true));
            if (node is not null)
            {
                owner.Components.Add(node);
            }
            if (fields is { } block)
            {
                // References are checked in skipped components too: a dangling one is a fault of the document.
                _fieldBlocks.Add((owner, type?.Name ?? typeName ?? "component", block));
                if (node is not null)
                {
                    _fieldsToConvert.Add((node, block));
                    PrefetchAssets(node, block);
                }
            }
        }
    }

    /// <summary>
    /// Records an error without throwing, so the owner and its remaining components are still read.
    /// </summary>
    private void SkipComponent(ObjectNode owner, string typeName, string problem) =>
        _diagnostics.Add(new(LogKind.Error, $"{_document}: {owner}: component {typeName} skipped: {problem}"));

    /// <summary>
    /// Not an iterator: the warning is recorded at the call, and the empty result makes the
    /// caller's loop do nothing.
    /// </summary>
    private IEnumerable<JsonProperty> Properties(ObjectNode node, string place, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            return value.EnumerateObject();
        }
        Warn(node, place, "not an object");
        return [];
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, or null after a warning.</summary>
    private float[]? ReadFloats(ObjectNode node, string place, JsonElement value, int count)
    {
        if (TryReadFloats(value, count, out var floats))
        {
            return floats;
        }
        // The letters come from the count, which must not exceed 4: for 3 the message reads
        // "expected [x, y, z]".
        Warn(node, place, $"expected [{string.Join(", ", "xyzw"[..count].ToCharArray())}]");
        return null;
    }

    private void Warn(ObjectNode node, string place, string problem) =>
        _diagnostics.Add(new(LogKind.Warning, $"{_document}: {node}, {place}: {problem}"));

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler knows that the path ends
    /// there.
    /// </summary>
    private SceneFormatException Malformed(string problem) => new($"{_document}: {problem}");

    /// <summary>Degrees about x, y and z, turned about z first, then x, then y.</summary>
    private static Quaternion FromEuler(Vector3 degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        // The parameters are yaw, pitch, roll, hence Y first. For example, (0, 90, 0) becomes a
        // yaw of about 1.571 radians and gives roughly (0, 0.707, 0, 0.707).
        return Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
    }

    private static bool TryReadFloats(JsonElement value, int count, out float[] floats)
    {
        floats = [];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            return false;
        }
        var read = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Finiteness is tested after narrowing: 1e39 is a valid double but becomes infinity as
            // a float, so it is refused.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var number) || !float.IsFinite((float)number))
            {
                return false;
            }
            read[i++] = (float)number;
        }
        // Assigned only once all items have passed, so a failed read hands back an empty array and
        // not a half-filled one.
        floats = read;
        return true;
    }
}
