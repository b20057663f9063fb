using System.Text.Json;
using Orvik;

namespace Tidepool.Publish.Bundles;

/// <summary>
/// Turns a character's readable event source (<c>name.events.json</c>) into the event asset the game loads. The source
/// holds the same members as the asset, but its <c>stateJson</c> and <c>variableJson</c> are JSON objects written out,
/// so that they can be read and edited by hand; the asset carries them as compact texts.
/// </summary>
internal static class EventAssetSource
{
    public const string Ending = ".events.json";

    public static bool Applies(string sourcePath) => sourcePath.EndsWith(Ending, StringComparison.OrdinalIgnoreCase);

    /// <exception cref="PublishException">The source is not JSON or not of the readable asset's shape.</exception>
    public static byte[] ToAsset(byte[] source, string where)
    {
        try
        {
            using var document = JsonDocument.Parse(source, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new PublishException($"{where}: event source is not a JSON object");
            }
            var asset = new KinemoEventAsset
            {
                version = root.TryGetProperty("version", out var version) ? version.GetInt32() : 1,
                stateJson = ObjectText(root, "stateJson", where, required: true),
                variableJson = ObjectText(root, "variableJson", where, required: false),
            };
            return System.Text.Encoding.UTF8.GetBytes(asset.ToJson());
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            throw new PublishException($"{where}: not a valid event source: {error.Message}".ReplaceLineEndings(" "), error);
        }
    }

    // An object text must start with its "$types" map, as the framework's object JSON writes and reads it.
    private static string ObjectText(JsonElement root, string member, string where, bool required)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return required ? throw new PublishException($"{where}: event source has no \"{member}\" object") : "";
        }
        if (value.ValueKind != JsonValueKind.Object || value.EnumerateObject().FirstOrDefault() is not { Name: "$types" } types
            || types.Value.ValueKind != JsonValueKind.Object)
        {
            throw new PublishException($"{where}: \"{member}\" must be an object whose first member is its \"$types\" map");
        }
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            value.WriteTo(json);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
