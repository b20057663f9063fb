using System.Text.Json;

namespace Orvik;

/// <summary>
/// Reads the version file's JSON into plain values: objects become dictionaries (string → value), arrays
/// lists, strings strings, true and false bools, numbers long (when integral) or double, null null.
/// </summary>
internal static class VersionJson
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <exception cref="JsonException">The text is not JSON, or not a JSON object.</exception>
    public static Dictionary<string, object?> ParseObject(string json)
    {
        using var document = JsonDocument.Parse(json, s_options);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"the text is a JSON {document.RootElement.ValueKind}, not an object");
        }
        return ToDictionary(document.RootElement);
    }

    private static Dictionary<string, object?> ToDictionary(JsonElement element)
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            dict[property.Name] = ToValue(property.Value);
        }
        return dict;
    }

    private static object? ToValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => ToDictionary(element),
        JsonValueKind.Array => element.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => element.TryGetInt64(out var whole) ? (object)whole : element.GetDouble(),
        _ => null,
    };
}
