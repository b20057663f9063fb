using Tidepool.Engine;
using Tidepool.Engine.Assets;

namespace Orvik_BundleAdapter;

/// <summary>Holds the installed bundle adapter and forwards to it.</summary>
public static class BundleAdapterUtils
{
    internal const string MissingAdapterMessage =
        "No bundle adapter is installed. Call BundleAdapterUtils.InitAdapter with an adapter when the first component starts, before any bundle is loaded.";

    private static IBundleAdapter? m_adapter;

    /// <summary>The installed adapter; reading it while none is installed writes an error to the engine's log.</summary>
    public static IBundleAdapter? Adapter
    {
        get
        {
            if (m_adapter == null)
            {
                Player.Current?.Log.Error(MissingAdapterMessage);
            }
            return m_adapter;
        }
    }

    /// <summary>Installs the adapter.</summary>
    public static void InitAdapter(IBundleAdapter? adapter) => m_adapter = adapter;

    /// <summary>The installed adapter's request, or null without adapter.</summary>
    public static BaseBundleRequest? CreateAssetBundleRequest(string assetBundleName, string path) =>
        Adapter?.LoadAssetBundleAsync(assetBundleName, path);

    /// <summary>Closes the bundle through the adapter, when one is installed and the handle exists.</summary>
    public static void Unload(Bundle? bundle, bool unloadAllLoadedObjects)
    {
        if (bundle != null)
        {
            Adapter?.Unload(bundle, unloadAllLoadedObjects);
        }
    }

    internal static void ResetForTests() => m_adapter = null;
}
