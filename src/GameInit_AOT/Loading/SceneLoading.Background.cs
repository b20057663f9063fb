using LoaderEx_AOT;
using Orvik;

namespace GameInit_AOT;

// The background picture: one drawn from the list while loading, the scene's own on the start screen.
public partial class SceneLoading
{
    private const string BackgroundBundle = "loading";
    private const int DrawsPerName = 100;

    private string? bundleName;
    private string? m_bgName;

    /// <summary>Puts the logo into its loading layout, loads a background drawn from the list, then calls back.</summary>
    public void PreloadBackground(Action? callback)
    {
        SwitchLogo(loading: true);
        m_bgName = null;
        if (loadingBgNameRandomList.Count == 0)
        {
            callback?.Invoke();
            return;
        }
        var count = loadingBgNameRandomList.Count;
        var name = loadingBgNameRandomList[Random.Next(0, count * DrawsPerName) % count];
        bundleName = BackgroundBundle;
        m_bgName = name;
        Log.SceneLoading.Warning("Load Normal Loading. LoadUITexture {0}", name);
        TextureLoader.LoadLoadingTexture(name, m_background, (_, _, _) => callback?.Invoke(), persistent: true, BundleType.AtlasDynamic);
    }

    /// <summary>Puts the logo into its start-screen layout and shows the scene's own background again.</summary>
    public void ResetBackground(Action? callback)
    {
        SwitchLogo(loading: false);
        if (m_background != null)
        {
            m_background.Texture = m_resetTexture;
        }
        callback?.Invoke();
    }

    // After a scene reported loaded: the drawn background is let go and its cache entry cleared.
    private void UnloadBackground()
    {
        if (m_background != null)
        {
            if (m_background.Texture == m_resetTexture)
            {
                return;
            }
            // Nothing else holds the picture once the image lets it go, so the engine frees it.
            m_background.Texture = null;
        }
        if (m_bgName != null)
        {
            AssetCache.ClearItem(AssetLoaderEx.GetBundleName(bundleName ?? BackgroundBundle, BundleType.AtlasDynamic), m_bgName);
            m_bgName = null;
        }
    }
}
