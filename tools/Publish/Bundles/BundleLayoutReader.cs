/*
 * Turns the layout's JSON into a flat list of bundles in file order. Read goes through the
 * "bundles" array, ReadBundle yields one bundle, or one for each variant, and ReadAssets and
 * ReadSprites fill in the contents. The small helpers at the end check the shape of a value and
 * throw FormatException, which Read turns into a PublishException that names the file. ReadBundle
 * is lazy, so its errors arise while Read loops over it, inside the try. Source files are not
 * opened here, only their paths are worked out.
 */
using System.Text.Json;
using Tidepool.Engine.Assets;

namespace Tidepool.Publish.Bundles;

/// <summary>
/// Reads a bundle layout file (see docs/bundle-layout.md): which source files go into which bundle, and the
/// language variants of a bundle. Source paths are relative to the layout file's folder.
/// </summary>
public static class BundleLayoutReader
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="PublishException">The file is missing or malformed, or names a bundle or asset twice.</exception>
    public static List<LayoutBundle> Read(string layoutPath)
    {
        var path = Path.GetFullPath(layoutPath);
        if (!File.Exists(path))
        {
            throw new PublishException($"bundle layout not found: {path}");
        }
        try
        {
            // Elements are views into the document and cannot be read after it is disposed. The
            // bundles hold only strings, numbers and finished lists, so they can outlive it.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), s_options);
            var folder = Path.GetDirectoryName(path)!;
            var bundles = new List<LayoutBundle>();
            // Holds full names, variant part included, and ignores case. Variants "EN" and "en" of
            // one bundle both become "en", give the same full name, and are refused here as listed
            // twice.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var item in Array(document.RootElement, "bundles", "the layout"))
            {
                foreach (var bundle in ReadBundle(item, folder))
                {
                    if (!names.Add(bundle.Name))
                    {
                        throw new FormatException($"the bundle {bundle.Name} is listed twice");
                    }
                    bundles.Add(bundle);
                }
            }
            return bundles;
        }
        catch (Exception error) when (error is JsonException or FormatException or InvalidOperationException)
        {
            // InvalidOperationException is what JsonElement throws when a value has the wrong
            // type, as GetString does for "variantForm": 5. Line breaks are replaced so that the
            // message stays on one line.
            throw new PublishException($"{path}: {error.Message}".ReplaceLineEndings(" "), error);
        }
    }

    private static IEnumerable<LayoutBundle> ReadBundle(JsonElement item, string folder)
    {
        // Also proves that item is an object, which the TryGetProperty calls below rely on.
        var name = String(item, "name", "a bundle");
        if (!item.TryGetProperty("variants", out var variants))
        {
            yield return new LayoutBundle(name, null, ReadAssets(Object(item, "assets", name), name, folder));
            yield break;
        }
        var form = item.TryGetProperty("variantForm", out var f) ? ReadForm(f, name) : VariantForm.Dotted;
        if (variants.ValueKind != JsonValueKind.Object || !variants.EnumerateObject().Any())
        {
            throw new FormatException($"the variants of {name} must be an object of variant names");
        }
        // The lookup is case-sensitive, so the fallback must be spelled exactly as the constant.
        if (!variants.TryGetProperty(VariantNaming.Fallback, out _))
        {
            throw new FormatException($"the bundle {name} has variants but no fallback variant \"{VariantNaming.Fallback}\"");
        }
        foreach (var variant in variants.EnumerateObject())
        {
            // A '/' would add a folder to the bundle name, and '.' and '_' are the marks by which
            // DependencyResolver recognises variants of a base name. So "en" passes and "zh-CN"
            // fails.
            if (variant.Name.Length == 0 || variant.Name.IndexOfAny(['.', '_', '/', '-']) >= 0)
            {
                throw new FormatException($"the variant '{variant.Name}' of {name} must be a plain language code");
            }
            // The client makes the lower-cased language its active variant, so variants are named in lower case.
            var variantName = variant.Name.ToLowerInvariant();
            // The full name serves from here on: in error messages, in the duplicate check, and as
            // the name a reference to this variant must give.
            var full = VariantNaming.NameOf(name, variantName, form);
            yield return new LayoutBundle(full, variantName, ReadAssets(Object(variant.Value, "assets", full), full, folder));
        }
    }

    /// <summary>
    /// The match is case-sensitive. A JSON null gives a null string and ends in the last arm.
    /// </summary>
    private static VariantForm ReadForm(JsonElement value, string bundle) => value.GetString() switch
    {
        "dotted" => VariantForm.Dotted,
        "appended" => VariantForm.Appended,
        _ => throw new FormatException($"the variantForm of {bundle} must be \"dotted\" or \"appended\""),
    };

    private static List<LayoutAsset> ReadAssets(JsonElement assets, string bundle, string folder)
    {
        var list = new List<LayoutAsset>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var asset in assets.EnumerateObject())
        {
            // Case is ignored because DependencyResolver matches references to asset names that
            // way, so "Hero.png" and "hero.png" could not be told apart.
            if (asset.Name.Length == 0 || !names.Add(asset.Name))
            {
                throw new FormatException($"the bundle {bundle} has an empty or repeated asset name '{asset.Name}'");
            }
            var what = $"the asset {asset.Name} of {bundle}";
            string source;
            // The default kind comes from the asset's name, not its source: "hero.png" made from
            // "raw/hero.bin" is a texture. Only the object form can override it.
            var kind = AssetKinds.FromFileName(asset.Name);
            IReadOnlyList<SubAssetEntry> sprites = [];
            if (asset.Value.ValueKind == JsonValueKind.String)
            {
                source = asset.Value.GetString()!;
            }
            else if (asset.Value.ValueKind == JsonValueKind.Object)
            {
                source = String(asset.Value, "source", what);
                // TryParse overwrites kind even when it fails, but the throw keeps that value from
                // being used. A null "kind" is refused too.
                if (asset.Value.TryGetProperty("kind", out var k) && (k.GetString() is not { } text || !AssetKinds.TryParse(text, out kind)))
                {
                    throw new FormatException($"{what} has an unknown kind {k}");
                }
                sprites = ReadSprites(asset.Value, what);
            }
            else
            {
                throw new FormatException($"{what} must be a source path or an object with \"source\"");
            }
            // Matters for the plain path form, since String already refuses an empty "source".
            if (source.Length == 0)
            {
                throw new FormatException($"{what} names no source");
            }
            // GetFullPath folds "..": in /game/content, "../art/a.png" becomes /game/art/a.png.
            list.Add(new LayoutAsset(asset.Name, Path.GetFullPath(Path.Combine(folder, source)), kind, sprites));
        }
        return list;
    }

    private static List<SubAssetEntry> ReadSprites(JsonElement asset, string what)
    {
        var sprites = new List<SubAssetEntry>();
        if (!asset.TryGetProperty("sprites", out var value))
        {
            return sprites;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the sprites of {what} must be an object of name: [x, y, width, height]");
        }
        foreach (var sprite in value.EnumerateObject())
        {
            // A value that is not an array becomes an empty one, so it fails the length test and
            // gets the same message.
            var rect = sprite.Value.ValueKind == JsonValueKind.Array ? sprite.Value.EnumerateArray().ToArray() : [];
            // The number check must come first, because TryGetInt32 throws on other types. It
            // returns false for 4.5 or a number too large for an int.
            if (rect.Length != 4 || rect.Any(r => r.ValueKind != JsonValueKind.Number || !r.TryGetInt32(out _)))
            {
                throw new FormatException($"the sprite {sprite.Name} of {what} must be [x, y, width, height] in whole pixels");
            }
            var (x, y, w, h) = (rect[0].GetInt32(), rect[1].GetInt32(), rect[2].GetInt32(), rect[3].GetInt32());
            // [0, 0, 16, 16] passes and [0, 0, 0, 16] fails. The image is not loaded here, so the
            // rectangle is judged alone.
            if (x < 0 || y < 0 || w <= 0 || h <= 0)
            {
                throw new FormatException($"the sprite {sprite.Name} of {what} needs x, y of 0 or more and a positive size");
            }
            sprites.Add(new SubAssetEntry(sprite.Name, x, y, w, h));
        }
        return sprites;
    }

    /// <summary>
    /// Not an iterator itself, so a wrong shape throws at the call and not at the first step of the
    /// loop.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement parent, string property, string what) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : throw new FormatException($"{what} needs an array \"{property}\"");

    private static JsonElement Object(JsonElement parent, string property, string what) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.Object
            ? value
            : throw new FormatException($"{what} needs an object \"{property}\"");

    /// <summary>
    /// An empty string counts as missing, so callers get at least one character.
    /// </summary>
    private static string String(JsonElement parent, string property, string what) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            && value.GetString() is { Length: > 0 } text
            ? text
            : throw new FormatException($"{what} needs a string \"{property}\"");
}
