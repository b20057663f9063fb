using Orvik;

namespace LoaderEx_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Loads with short names: a base name and a bundle type make the bundle's file name.</summary>
public static class AssetLoaderEx
{
    public const string BSUFFIX = ".bundle";
    public const string SCENESUFFIX = ".velscene";

    private static readonly Dictionary<BundleType, string> m_BundleTypeHeader = new()
    {
        [BundleType.Scene] = "scene_",
        [BundleType.Character] = "character_",
        [BundleType.AtlasDynamic] = "atlas_dynamic_",
        [BundleType.TextureDynamic] = "texture_dynamic_",
        [BundleType.Material] = "material_",
        [BundleType.AdventureBg] = "adventure_bg_",
    };

    /// <summary>The lower-case name with the type's prefix in front and its suffix at the end (unless already there).</summary>
    public static string GetBundleName(string bundleName, BundleType type)
    {
        var name = bundleName.ToLowerInvariant();
        if (m_BundleTypeHeader.TryGetValue(type, out var prefix))
        {
            name = prefix + name;
        }
        var suffix = type == BundleType.Scene ? SCENESUFFIX : BSUFFIX;
        return name.EndsWith(suffix, StringComparison.Ordinal) ? name : name + suffix;
    }

    public static void LoadAssetAsync<T>(string assetName, ObjectCallback<T>? callback, object? callbackData = null, bool persistent = false)
        where T : class => LoadAssetAsync(assetName, assetName, callback, callbackData, persistent);

    public static void LoadAssetAsync<T>(string assetBundleName, string assetName, ObjectCallback<T>? callback, object? callbackData = null, bool persistent = false)
        where T : class => AssetLoader.LoadAssetAsync(GetBundleName(assetBundleName, BundleType.Default), assetName, callback, callbackData, persistent);

    public static void LoadAllSubAssetsAsync<T>(string assetBundleName, string mainAssetName, ObjectListCallback<T>? callback, object? callbackData = null) =>
        AssetLoader.LoadAllSubAssetsAsync(GetBundleName(assetBundleName, BundleType.Default), mainAssetName, callback, callbackData);

    /// <summary>Loads the scene of the level name from its scene bundle; <paramref name="finished"/>, when given, gets null once it is in, else the error.</summary>
    public static void LoadLevel(string levelName, bool isAdditive, Action<string?>? finished = null) =>
        AssetLoader.LoadLevel(GetBundleName(levelName, BundleType.Scene), levelName, isAdditive, finished);

    public static bool UnloadAsset(string assetName) => UnloadAsset(assetName, assetName);

    public static bool UnloadAsset(string assetBundleName, string assetName) =>
        AssetCache.ClearItem(GetBundleName(assetBundleName, BundleType.Default), assetName);

    /// <summary>Clears the loaded level's cache entry, which releases its bundle.</summary>
    public static bool UnloadLevel(string levelName) => AssetCache.ClearItem(GetBundleName(levelName, BundleType.Scene), levelName);

    public static void SetItemPersistent(string bundleName, string assetName, bool persistent) =>
        AssetCache.SetItemPersistent(GetBundleName(bundleName, BundleType.Default), assetName, persistent);

    [Obsolete(AssetBundleManager.AssetBundleUseAsyncMessage, true)]
    public static object? LoadAsset(string assetName) => null;

    [Obsolete(AssetBundleManager.AssetBundleUseAsyncMessage, true)]
    public static object? LoadAsset(string assetBundleName, string assetName) => null;

    [Obsolete(AssetBundleManager.AssetBundleUseAsyncMessage, true)]
    public static object? LoadTexture(string assetBundleName, string assetName) => null;
}
