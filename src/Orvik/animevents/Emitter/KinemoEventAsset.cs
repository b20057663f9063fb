using System.Text.Json;
using Tidepool.Engine.Assets;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// The event data of a character: the JSON of its <see cref="KinemoStates"/> and of its <see cref="Variables"/>. Shipped
/// in bundles as a data asset holding <c>{ "version": 1, "stateJson": "...", "variableJson": "..." }</c>.
/// </summary>
public sealed class KinemoEventAsset
{
    public string name = "";
    public int version;
    public string stateJson = "";
    public string variableJson = "";

    /// <summary>The asset held by a data asset; null (after an Error line) when its text is not of that shape.</summary>
    public static KinemoEventAsset? FromData(DataAsset? data)
    {
        if (data is null || data.IsReleased)
        {
            return null;
        }
        var root = data.Root;
        if (root.ValueKind == JsonValueKind.Object
            && root.TryGetProperty("stateJson", out var states) && states.ValueKind == JsonValueKind.String
            && (!root.TryGetProperty("variableJson", out var variables) || variables.ValueKind is JsonValueKind.String or JsonValueKind.Null)
            && (!root.TryGetProperty("version", out var version) || version.ValueKind == JsonValueKind.Number))
        {
            return new KinemoEventAsset
            {
                name = data.Name,
                version = root.TryGetProperty("version", out var v) && v.TryGetInt32(out var number) ? number : 0,
                stateJson = states.GetString()!,
                variableJson = root.TryGetProperty("variableJson", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString()! : "",
            };
        }
        Log.KinemoEvent.Error("KinemoEventAsset {0} is not event data: it needs the texts \"stateJson\" and \"variableJson\"", data.Name);
        return null;
    }

    /// <summary>The data-asset text of this asset.</summary>
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object> { ["version"] = version, ["stateJson"] = stateJson, ["variableJson"] = variableJson });

    public override string ToString() => name;
}
