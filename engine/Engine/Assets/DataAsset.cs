using System.Text.Json;

namespace Tidepool.Engine.Assets;

/// <summary>A JSON data asset: its text and the parsed document (comments and trailing commas allowed).</summary>
public sealed class DataAsset : IReleasableAsset
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private JsonDocument _document;

    private DataAsset(string name, string text, JsonDocument document)
    {
        Name = name;
        Text = text;
        _document = document;
    }

    public string Name { get; }

    public string Text { get; }

    /// <summary>The document's root; do not keep it past the asset's release.</summary>
    public JsonElement Root
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsReleased, this);
            return _document.RootElement;
        }
    }

    public bool IsReleased { get; private set; }

    /// <summary>The text read into <typeparamref name="T"/> with the serializer's web defaults (names ignore case).</summary>
    public T? Deserialize<T>() => JsonSerializer.Deserialize<T>(Text, new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });

    /// <summary>Parses the text; malformed JSON throws <see cref="JsonException"/>.</summary>
    public static DataAsset Parse(string name, string text) => new(name, text, JsonDocument.Parse(text, s_options));

    public override string ToString() => Name;

    void IReleasableAsset.Release()
    {
        IsReleased = true;
        _document.Dispose();
        _document = JsonDocument.Parse("null");
    }
}
