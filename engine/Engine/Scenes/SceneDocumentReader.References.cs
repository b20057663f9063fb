/*
 * Handles the document's ids: reading them, registering them in _ids, and checking that references
 * lead to one. The order matters, because a reference may point forward: ids have to be registered
 * before CheckReferences runs, and that has to pass before Convert, which indexes _ids without
 * testing for the key. Problems here throw through Malformed and stop the read, unlike value
 * problems, which only warn.
 */
using System.Text.Json;

namespace Tidepool.Engine.Scenes;

/// <summary>Ids: each names one object or component of the document, and every reference must name one.</summary>
internal sealed partial class SceneDocumentReader
{
    /// <summary>
    /// Works on the JSON alone, without member types, and recurses through arrays and objects, so a
    /// reference is found at any depth.
    /// </summary>
    private void CheckReferences(JsonElement value, ObjectNode owner, string component)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in value.EnumerateArray())
            {
                CheckReferences(item, owner, component);
            }
            return;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        if (IsReferenceShape(value, out var target))
        {
            var id = IdText(target) ?? throw Malformed($"{owner}, {component}: a reference needs a number or string id, not {target.GetRawText()}");
            if (!_ids.ContainsKey(id))
            {
                throw Malformed($"{owner}, {component}: reference to missing id {id}");
            }
            return;
        }
        foreach (var property in value.EnumerateObject())
        {
            CheckReferences(property.Value, owner, component);
        }
    }

    private string? ReadId(JsonElement element, string where)
    {
        if (!element.TryGetProperty("id", out var value))
        {
            return null;
        }
        return IdText(value) ?? throw Malformed($"an id in {where} is not a number or string: {value.GetRawText()}");
    }

    /// <summary>
    /// An object or component without an id is not registered, so nothing can refer to it.
    /// </summary>
    private void Register(string? id, Entity entity)
    {
        if (id is not null && !_ids.TryAdd(id, entity))
        {
            throw Malformed($"duplicate id {id}");
        }
    }

    /// <summary>
    /// A number keeps its spelling in the document, so 7 and "7" are the same id while 7 and 7.0
    /// are different ones.
    /// </summary>
    private static string? IdText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.String => value.GetString(),
        _ => null,
    };

    /// <summary>{"ref": id} and nothing else.</summary>
    private static bool IsReferenceShape(JsonElement value, out JsonElement target)
    {
        target = default;
        var count = 0;
        foreach (var property in value.EnumerateObject())
        {
            // {"ref": 5} passes; {} fails on the count, and {"ref": 5, "x": 1} fails at its second
            // property. The target means something only when the result is true.
            if (++count > 1 || property.Name != "ref")
            {
                return false;
            }
            target = property.Value;
        }
        return count == 1;
    }

    /// <summary>What an id names: an object, or a component of <paramref name="Owner"/> (null when it was skipped).</summary>
    private sealed record Entity(ObjectNode Owner, ComponentNode? Component, bool IsComponent);
}
