using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;

namespace Orvik;

/// <summary>
/// Makes instances of cached template assets (prefabs and scene objects) and ties the cached asset's life to them:
/// each instance holds one reference on the asset's cache entry, given back when it is destroyed here. When the last
/// reference goes, the cache clears the entry, which releases its bundle. Main thread only.
/// </summary>
public static class InstanceCache
{
    // Keyed by the instance itself rather than its hash code: two objects may share a hash code.
    private static readonly Dictionary<object, CachedAsset> s_instanceTable = new(ReferenceEqualityComparer.Instance);

    /// <summary>An instance of the cached asset (language variant first, then the bundle as named); null when it is not cached.</summary>
    public static object? Instantiate(string assetBundleName, string assetName) =>
        AssetCache.Find(assetBundleName, assetName) is { assetObject: { } asset } entry ? Make(entry, asset, null) : null;

    /// <summary>An instance of <paramref name="original"/>, which must be a cached asset; null otherwise.</summary>
    public static object? Instantiate(object? original) =>
        CachedAsset.Find(original) is { } entry ? Make(entry, original!, null) : null;

    /// <summary>As <see cref="Instantiate(object)"/>, placed at a world position and rotation.</summary>
    public static object? Instantiate(object? original, Vector3 position, Quaternion rotation) =>
        CachedAsset.Find(original) is { } entry ? Make(entry, original!, (position, rotation)) : null;

    /// <summary>The instance as a <typeparamref name="T"/>; null, with nothing made, when the instance would be none.</summary>
    public static T? Instantiate<T>(object? original)
        where T : class => Makes<T>(original) ? Instantiate(original) as T : null;

    public static T? Instantiate<T>(object? original, Vector3 position, Quaternion rotation)
        where T : class => Makes<T>(original) ? Instantiate(original, position, rotation) as T : null;

    /// <summary>Destroys an instance made here (at the end of the frame) and gives its reference back; false for anything else.</summary>
    public static bool Destroy(object? obj)
    {
        if (obj is null || !s_instanceTable.Remove(obj, out var entry))
        {
            return false;
        }
        var target = obj is Component component ? component.SceneObject : (SceneObject)obj;
        target.Player.Destroy(target);
        entry.Release();
        return true;
    }

    /// <summary>Takes one more reference on the cache entry of the asset object; nothing when it is not cached.</summary>
    public static void Retain(object? obj) => CachedAsset.Find(obj)?.Retain();

    /// <summary>Gives one reference back; the entry is cleared when none is left.</summary>
    public static void Release(object? obj) => CachedAsset.Find(obj)?.Release();

    private static bool Makes<T>(object? original) =>
        typeof(T).IsAssignableFrom(original is PrefabDocument or SceneObject ? typeof(SceneObject) : original?.GetType());

    private static object? Make(CachedAsset entry, object asset, (Vector3 Position, Quaternion Rotation)? place)
    {
        var instance = Copy(asset);
        if (instance is null)
        {
            Log.Asset.Warning("InstanceCache.Instantiate() - {0} of {1} is a {2}, which cannot be instantiated", entry.name, entry.assetBundleName, asset.GetType().Name);
            return null;
        }
        if (place is var (position, rotation))
        {
            var transform = instance is Component component ? component.Transform : ((SceneObject)instance).Transform;
            (transform.Position, transform.Rotation) = (position, rotation);
        }
        entry.Retain();
        s_instanceTable.Add(instance, entry);
        return instance;
    }

    // The instance of a component template is the same component on the copy of its object.
    private static object? Copy(object asset) => asset switch
    {
        PrefabDocument prefab => EnginePlayer.Current.Instantiate(prefab),
        SceneObject template => template.Player.Copy(template),
        Component template => template.Player.Copy(template.SceneObject).GetComponent(template.GetType()),
        _ => null,
    };

    internal static void ResetForTests() => s_instanceTable.Clear();
}
