using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Scenes;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// One cached asset under its bundle name. It holds one retain on its bundle, given back when the object is
/// unloaded. Scene entries carry no object.
/// </summary>
public class CachedAsset
{
    // Keyed by the object itself rather than its hash code: two objects may share a hash code.
    private static readonly Dictionary<object, CachedAsset> s_assetTable = new(ReferenceEqualityComparer.Instance);

    private object? m_assetObject;
    private int m_referencedCount;

    public CachedAsset(string name, string assetBundleName, bool persistent)
    {
        this.name = name;
        this.assetBundleName = assetBundleName;
        this.persistent = persistent;
    }

    public string name { get; set; }

    public string assetBundleName { get; set; }

    public bool persistent { get; set; }

    public long createdTimestamp { get; set; }

    public long lastRequestTimestamp { get; set; }

    /// <summary>The asset; writing an object also makes <see cref="Find"/> find this entry by it.</summary>
    public object? assetObject
    {
        get => m_assetObject;
        set
        {
            m_assetObject = value;
            if (value is not null)
            {
                s_assetTable[value] = this;
            }
        }
    }

    /// <summary>Instances made from this asset that are alive.</summary>
    public int referencedCount => m_referencedCount;

    /// <summary>The entry that holds the object, or null.</summary>
    public static CachedAsset? Find(object? obj) => obj is not null && s_assetTable.TryGetValue(obj, out var entry) ? entry : null;

    /// <summary>True for an object that can be unloaded on its own: not a scene object, component, prefab or bundle.</summary>
    public bool IsIndividualAsset() =>
        m_assetObject is not null and not SceneObject and not Component and not PrefabDocument and not Bundle;

    /// <summary>Drops the object and gives the bundle retain back to the bundle manager.</summary>
    public void UnloadAssetObject()
    {
        Log.Asset.Debug("Asset.UnloadAssetObject() - unloading name={0} assetbundle={1} persistent={2}", name, assetBundleName, persistent ? "True" : "False");
        if (m_assetObject is { } obj && s_assetTable.TryGetValue(obj, out var mapped) && mapped == this)
        {
            // The player frees a loaded asset once nothing references it; dropping ours is all it takes.
            s_assetTable.Remove(obj);
        }
        m_assetObject = null;
        AssetBundleManager.UnloadAssetBundle(assetBundleName);
    }

    public void Retain() => m_referencedCount++;

    /// <summary>Gives back one instance; at 0 the entry is cleared from its bundle's cache and true is reported.</summary>
    public bool Release()
    {
        m_referencedCount--;
        if (m_referencedCount > 0)
        {
            return false;
        }
        AssetCache.ClearItem(assetBundleName, name, false);
        return true;
    }

    internal static void ResetForTests() => s_assetTable.Clear();
}
