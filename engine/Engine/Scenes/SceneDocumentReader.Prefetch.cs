using System.Text.Json;

namespace Tidepool.Engine.Scenes;

/// <summary>
/// Asset loads start on workers as soon as a component's type is known, so decoding runs beside the rest of the
/// read and one asset beside another; converting a field then takes its asset from that load.
/// </summary>
internal sealed partial class SceneDocumentReader
{
    private readonly Dictionary<(Type Type, string? Bundle, string Path), Task<object?>> _prefetched = [];

    private void PrefetchAssets(ComponentNode component, JsonElement fields)
    {
        if (_assets is null)
        {
            return;
        }
        var members = SceneMembers.Of(component.Type);
        foreach (var property in fields.EnumerateObject())
        {
            if (members.Find(property.Name) is { } member)
            {
                Prefetch(property.Value, member.Type);
            }
        }
    }

    // Follows the shapes Convert turns into assets: an asset value, or arrays and lists of them.
    private void Prefetch(JsonElement json, Type type)
    {
        if (json.ValueKind == JsonValueKind.Object && !type.IsValueType && IsAssetShape(json, out var path, out var bundle))
        {
            var key = (type, bundle, path);
            if (!_prefetched.ContainsKey(key))
            {
                var assets = _assets!;
                _prefetched[key] = Task.Run(() => assets.LoadAsset(type, bundle, path));
            }
        }
        else if (json.ValueKind == JsonValueKind.Array && ElementTypeOf(Nullable.GetUnderlyingType(type) ?? type) is { } elementType)
        {
            foreach (var item in json.EnumerateArray())
            {
                Prefetch(item, elementType);
            }
        }
    }

    /// <summary>The asset from its prefetched load, else loaded now; a failed load throws its error here.</summary>
    private object? LoadAsset(Type type, string? bundle, string path) =>
        _prefetched.TryGetValue((type, bundle, path), out var load)
            ? load.GetAwaiter().GetResult()
            : _assets?.LoadAsset(type, bundle, path);
}
