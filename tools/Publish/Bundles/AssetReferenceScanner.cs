/*
 * Turns one document into a flat list of references. Scan parses the bytes, lets Walk collect
 * reference objects at any depth in document order, then adds a material's plain texture names.
 * The list may hold repeats, and names are not checked here; DependencyResolver does both jobs
 * later.
 */
using System.Text.Json;

namespace Tidepool.Publish.Bundles;

/// <summary>Finds the asset references of scene, prefab and material documents: every {"asset": name, "bundle": b}, and a material's texture names.</summary>
public static class AssetReferenceScanner
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="JsonException">The document is not JSON.</exception>
    public static List<AssetReference> Scan(byte[] document, bool isMaterial)
    {
        using var json = JsonDocument.Parse(document, s_options);
        var found = new List<AssetReference>();
        Walk(json.RootElement, found);
        // Walk has already taken textures written as reference objects, so only strings are added
        // here. A material with "textures": {"main": "sea.png", "mask": {"asset": "m.png",
        // "bundle": "ui"}} gives m.png in ui first, then sea.png with a null bundle.
        if (isMaterial && json.RootElement.ValueKind == JsonValueKind.Object
            && json.RootElement.TryGetProperty("textures", out var textures) && textures.ValueKind == JsonValueKind.Object)
        {
            foreach (var texture in textures.EnumerateObject())
            {
                if (texture.Value.ValueKind == JsonValueKind.String && texture.Value.GetString() is { Length: > 0 } name)
                {
                    found.Add(new AssetReference(name, null));
                }
            }
        }
        return found;
    }

    private static void Walk(JsonElement element, List<AssetReference> found)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                Walk(item, found);
            }
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        // A reference is a leaf: once "asset" is a string, the object's other properties are not
        // searched. If "asset" is something else, the object is walked like any other.
        if (element.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String)
        {
            var bundle = element.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString() : null;
            found.Add(new AssetReference(asset.GetString()!, bundle));
            return;
        }
        foreach (var property in element.EnumerateObject())
        {
            Walk(property.Value, found);
        }
    }
}
