using Orvik_BundleAdapter;
using Tidepool.Engine.Assets;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>The reference-counted record of one open or opening bundle.</summary>
public sealed class LoadedAssetBundle
{
    private readonly List<Action<Bundle>> m_finishCallback = [];
    private Bundle? m_assetBundle;

    public LoadedAssetBundle()
    {
        m_referencedCount = 1;
        m_createdTimestamp = TimeUtils.BinaryStamp();
        m_lastRequestTimestamp = m_createdTimestamp;
    }

    public int m_referencedCount { get; private set; }

    public long m_createdTimestamp { get; }

    public long m_lastRequestTimestamp { get; private set; }

    /// <summary>The open bundle; setting it calls the finish callbacks with it, in order of registration.</summary>
    public Bundle? assetBundle
    {
        get => m_assetBundle;
        set
        {
            m_assetBundle = value;
            if (value == null)
            {
                return;
            }
            var callbacks = m_finishCallback.ToArray();
            m_finishCallback.Clear();
            foreach (var callback in callbacks)
            {
                callback(value);
            }
        }
    }

    /// <summary>Adds a callback for when the bundle is open; once it is open, the callback runs at once.</summary>
    public void AddFinishCallback(Action<Bundle>? callback)
    {
        if (callback == null)
        {
            return;
        }
        if (m_assetBundle != null)
        {
            callback(m_assetBundle);
            return;
        }
        m_finishCallback.Add(callback);
    }

    public bool RemoveFinishCallback(Action<Bundle>? callback) => callback != null && m_finishCallback.Remove(callback);

    public void Retain()
    {
        m_referencedCount++;
        m_lastRequestTimestamp = TimeUtils.BinaryStamp();
    }

    /// <summary>Drops one reference; the last one closes the bundle, keeping what was loaded from it.</summary>
    public bool Release()
    {
        var wasLast = m_referencedCount == 1;
        m_referencedCount--;
        if (wasLast)
        {
            BundleAdapterUtils.Unload(m_assetBundle, false);
        }
        return wasLast;
    }

    public void Unload(bool unloadAllLoadedObjects)
    {
        BundleAdapterUtils.Unload(m_assetBundle, unloadAllLoadedObjects);
        m_referencedCount = 0;
    }
}
