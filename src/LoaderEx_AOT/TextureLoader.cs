/*
 * Loads textures by bundle and asset name and shows them in raw image elements. LoadUITexture
 * registers the request with AsyncTextureLoaderData, starts the load, and in the answer asks
 * FinishData whether that request is still the element's latest before showing the texture.
 * MarkTexture then records which image uses which texture in m_spriteContainer, a static list that
 * SweepTexture later walks to clear cache entries left without images. LoadTexture,
 * LoadMaterialTexture and LoadFrameAnimAsync hand their results straight on and record nothing
 * there.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace LoaderEx_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Puts textures into image elements, showing only each element's latest request, and sweeps unused textures.</summary>
public static class TextureLoader
{
    /// <summary>
    /// Holds one entry per bundle file name and asset name. A slot is null from the sweep that
    /// cleared it until the next sweep, so readers must skip nulls.
    /// </summary>
    private static readonly List<UITextureAsset?> m_spriteContainer = [];

    /// <summary>
    /// An empty asset name ends the call with the image untouched and the callback not invoked.
    /// Otherwise a given image stays disabled until its latest request is answered.
    /// </summary>
    public static void LoadUITexture(string assetBundleName, string assetName, RawImage? image, ObjectCallback<Texture>? callback = null, bool persistent = false, BundleType type = BundleType.TextureDynamic)
    {
        Player.Current?.Log.Info("LoadUITexture:" + assetBundleName + ":" + assetName);
        if (string.IsNullOrEmpty(assetName))
        {
            return;
        }
        if (image != null)
        {
            image.Enabled = false;
        }
        var bundle = AssetLoaderEx.GetBundleName(assetBundleName, type);
        if (image != null)
        {
            // The full bundle file name is registered because FinishData compares names exactly.
            // Example: A, then B, requested for one image gives count 2 with B's names; A's answer
            // lowers it to 1 and is dropped, B's removes the entry and is shown.
            AsyncTextureLoaderData.RequestData(image, bundle, assetName);
        }
        AssetLoader.LoadAssetAsync<Texture>(bundle, assetName, (name, texture, data) =>
        {
            var target = data as RawImage;
            if (target == null)
            {
                // With no image the texture is still recorded, with an empty image list, so the
                // next sweep clears it unless an image has joined by then.
                MarkTexture(bundle, assetName, null);
            }
            else if (AsyncTextureLoaderData.FinishData(target, bundle, assetName))
            {
                target.Enabled = true;
                target.Texture = texture;
                MarkTexture(bundle, assetName, target);
            }
            else
            {
                Log.Asset.Warning("!AsyncTextureLoaderData.FinishData assetBundleName ={0},assetName ={1}", bundle, assetName);
            }
            // Runs for superseded requests too, so a callback can't take its call as proof that
            // the image shows this texture.
            callback?.Invoke(name, texture, data);
        }, image, persistent);
    }

    /// <summary>
    /// With the default type the bundle becomes "texture_dynamic_loading.bundle".
    /// </summary>
    public static void LoadLoadingTexture(string assetName, RawImage? image, ObjectCallback<Texture>? callback = null, bool persistent = false, BundleType type = BundleType.TextureDynamic) =>
        LoadUITexture("loading", assetName, image, callback, persistent, type);

    public static void LoadLoadingTexturePoster(string assetName, RawImage? image, ObjectCallback<Texture>? callback = null, bool persistent = false, BundleType type = BundleType.TextureDynamic) =>
        LoadUITexture("storyplot", assetName, image, callback, persistent, type);

    /// <summary>Loads a texture from the dynamic-texture bundle and passes it, or null, on.</summary>
    public static void LoadTexture(string assetBundleName, string assetName, Action<Texture?>? callback, bool persistent = false) =>
        AssetLoader.LoadAssetAsync<Texture>(AssetLoaderEx.GetBundleName(assetBundleName, BundleType.TextureDynamic), assetName, (_, texture, _) => callback?.Invoke(texture), null, persistent);

    public static void LoadMaterialTexture(string assetBundleName, string assetName, Material material, string propName) =>
        LoadTexture(assetBundleName, assetName, texture => material.SetTexture(propName, texture), false);

    /// <summary>All sprites of the main asset in the "frameanim" dynamic-texture bundle.</summary>
    public static void LoadFrameAnimAsync(string mainAssetName, ObjectListCallback<Sprite>? callback) =>
        AssetLoader.LoadAllSubAssetsAsync(AssetLoaderEx.GetBundleName("frameanim", BundleType.TextureDynamic), mainAssetName, callback, null);

    /// <summary>Clears from the cache the textures that no existing image shows any more.</summary>
    public static void SweepTexture()
    {
        m_spriteContainer.RemoveAll(entry => entry == null);
        for (var i = 0; i < m_spriteContainer.Count; i++)
        {
            var entry = m_spriteContainer[i]!;
            entry.imgs.RemoveAll(img => img.IsDestroyed || img.SceneObject.IsDestroyed);
            if (entry.imgs.Count == 0)
            {
                AssetCache.ClearItem(entry.assetBundle, entry.assetName);
                // Nulling the slot instead of removing it keeps the loop's indexes valid.
                m_spriteContainer[i] = null;
            }
        }
    }

    /// <summary>
    /// Adds the image to the pair's existing entry, at most once, or makes a new entry.
    /// </summary>
    private static void MarkTexture(string assetBundleName, string assetName, RawImage? image)
    {
        foreach (var entry in m_spriteContainer)
        {
            if (entry != null && entry.assetBundle == assetBundleName && entry.assetName == assetName)
            {
                if (image != null && !entry.imgs.Contains(image))
                {
                    entry.imgs.Add(image);
                }
                return;
            }
        }
        var made = new UITextureAsset(assetBundleName, assetName);
        if (image != null)
        {
            made.imgs.Add(image);
        }
        m_spriteContainer.Add(made);
    }

    /// <summary>Forgets the tracked textures and images; for tests.</summary>
    internal static void ResetForTests()
    {
        m_spriteContainer.Clear();
        AsyncTextureLoaderData.cacheDatas.Clear();
        AsyncImageLoaderData.cacheDatas.Clear();
    }
}
