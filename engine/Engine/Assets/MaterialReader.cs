/*
 * Turns the JSON bytes of one material into a Material. Read checks the required shader name
 * first, because the Material is constructed from it, then applies the optional render queue,
 * floats, colours and textures in that order. Properties supplies the entries of each group, and
 * ReadColor and ReadTexture convert the values that may be written in more than one form. Texture
 * lookup is left to the caller's delegate, so nothing here loads an asset. An exception at any
 * entry abandons the whole material, as it is returned only at the end.
 */
using System.Text.Json;
using Tidepool.Engine.Render;

namespace Tidepool.Engine.Assets;

/// <summary>
/// Reads a material description: {"shader": name, "floats": {p: n}, "colors": {p: "#RRGGBBAA" or [r,g,b,a]},
/// "textures": {p: "asset name" or {"asset": name, "bundle": b} or null}, "renderQueue": n}.
/// </summary>
internal static class MaterialReader
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <param name="textures">Finds a texture by asset name and optional bundle; null when there is none.</param>
    public static Material Read(string name, byte[] json, Func<string, string?, Texture?> textures)
    {
        // The elements below read from this document's memory and are invalid once it is disposed,
        // so all enumeration must finish inside this method.
        using var document = JsonDocument.Parse(json, s_options);
        var root = document.RootElement;
        if (!root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException("a material needs a \"shader\" name");
        }
        var material = new Material(name, shader.GetString()!);
        if (root.TryGetProperty("renderQueue", out var queue))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. 3000
            // is accepted, while "3000" in quotes and 1.5 both reach the throw.
            material.RenderQueue = queue.ValueKind == JsonValueKind.Number && queue.TryGetInt32(out var number)
                ? number
                : throw new InvalidDataException("the render queue must be a whole number");
        }
        foreach (var property in Properties(root, "floats"))
        {
            material.SetFloat(property.Name, property.Value.GetSingle());
        }
        foreach (var property in Properties(root, "colors"))
        {
            material.SetColor(property.Name, ReadColor(property));
        }
        foreach (var property in Properties(root, "textures"))
        {
            material.SetTexture(property.Name, ReadTexture(property, textures));
        }
        return material;
    }

    /// <summary>
    /// An absent group, or one that is not an object, yields no entries, so each group is optional.
    /// A name repeated inside a group is yielded each time, in document order.
    /// </summary>
    private static IEnumerable<JsonProperty> Properties(JsonElement root, string group) =>
        root.TryGetProperty(group, out var value) && value.ValueKind == JsonValueKind.Object ? value.EnumerateObject() : [];

    private static Color ReadColor(JsonProperty property)
    {
        var value = property.Value;
        if (value.ValueKind == JsonValueKind.String)
        {
            return Color.FromHex(value.GetString()!);
        }
        // Array components are used as they stand, not divided by 255: [1, 0.5, 0] becomes R 1, G
        // 0.5, B 0 with alpha 1.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            var parts = value.EnumerateArray().Select(p => p.GetSingle()).ToArray();
            return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
        }
        throw new InvalidDataException($"the colour {property.Name} is neither \"#RRGGBB(AA)\" nor [r, g, b(, a)]");
    }

    /// <summary>
    /// Null is returned only for an explicit JSON null; a name that the delegate cannot find throws
    /// instead.
    /// </summary>
    private static Texture? ReadTexture(JsonProperty property, Func<string, string?, Texture?> textures)
    {
        var value = property.Value;
        string? asset = null, bundle = null;
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                asset = value.GetString();
                break;
            case JsonValueKind.Object:
                asset = value.TryGetProperty("asset", out var a) ? a.GetString() : null;
                bundle = value.TryGetProperty("bundle", out var b) ? b.GetString() : null;
                break;
        }
        // Numbers, booleans and arrays match no case above and leave the asset null, so they are
        // rejected here together with an empty or missing name.
        if (string.IsNullOrEmpty(asset))
        {
            throw new InvalidDataException($"the texture {property.Name} names no asset");
        }
        return textures(asset, bundle)
            ?? throw new InvalidDataException($"the texture {property.Name} ('{asset}'{(bundle is null ? "" : $" in bundle {bundle}")}) was not found");
    }
}
