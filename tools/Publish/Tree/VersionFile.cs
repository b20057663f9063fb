using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tidepool.Publish.Tree;

/// <summary>
/// Writes "version.txt": a JSON object with one section per client version (the client reads the section named
/// after its own version in place of the top level). The top level repeats the section of the highest client
/// version, for clients whose version has no section. Keys that a publish does not set are kept.
/// </summary>
public static class VersionFile
{
    private static readonly string[] s_versionKeys = ["version", "version_android", "version_ios", "version_webgl"];
    private static readonly string[] s_appKeys = ["appurl", "required", "jumpBrowser", "rollback", "appsize", "appsha256"];
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    /// <summary>The version file text with <paramref name="section"/> set into <paramref name="existing"/> (none for a new file).</summary>
    /// <exception cref="PublishException">The existing text is not a JSON object.</exception>
    public static string Merge(string? existing, VersionFileSection section)
    {
        var root = ParseObject(existing);
        if (root[section.ClientVersion] is not JsonObject own)
        {
            own = [];
            root[section.ClientVersion] = own;
        }
        own[section.VersionKey] = section.Version;
        own["appurl"] = section.AppUrl;
        own["required"] = section.Required;
        own["jumpBrowser"] = section.JumpBrowser;
        own["rollback"] = section.Rollback;
        if (section.AppPackage is var (size, sha256))
        {
            own["appsize"] = size;
            own["appsha256"] = sha256;
        }
        else
        {
            // Another package may be at the address now: an old size and digest would refuse it.
            own.Remove("appsize");
            own.Remove("appsha256");
        }

        var highest = HighestSection(root);
        foreach (var key in s_versionKeys.Concat(s_appKeys))
        {
            if (highest.TryGetPropertyValue(key, out var value))
            {
                root[key] = value?.DeepClone();
            }
            else if (s_appKeys.Contains(key))
            {
                root.Remove(key);
            }
        }
        return root.ToJsonString(s_indented) + "\n";
    }

    private static JsonObject ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }
        try
        {
            return JsonNode.Parse(text) as JsonObject
                ?? throw new PublishException($"{ContentTreeLayout.VersionFileName} in the output tree is not a JSON object");
        }
        catch (JsonException error)
        {
            throw new PublishException($"{ContentTreeLayout.VersionFileName} in the output tree is not valid JSON: {error.Message}", error);
        }
    }

    private static JsonObject HighestSection(JsonObject root) =>
        root.Where(property => property.Value is JsonObject && ApplicationVersion.TryParse(property.Key, out _))
            .MaxBy(property => ApplicationVersion.TryParse(property.Key, out var version) ? version : default)
            .Value!.AsObject();
}
