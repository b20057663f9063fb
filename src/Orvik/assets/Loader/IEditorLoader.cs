namespace Orvik;

/// <summary>Takes over all loading while the program runs inside the development environment.</summary>
public interface IEditorLoader
{
    bool Active { get; set; }

    bool HasAssetBundle(string assetBundleName);

    bool HasAsset(string assetBundleName, string assetName);

    [Obsolete(AssetBundleManager.AssetBundleUseAsyncMessage, true)]
    object? Load(string assetBundleName, string assetName);

    /// <summary>Loads the asset and completes the pending cache request itself.</summary>
    void LoadAsync<T>(string assetBundleName, string assetName)
        where T : class;

    void LoadAllSubAssetsAsync<T>(string assetBundleName, string mainAssetName, ObjectListCallback<T> callback, object? callbackData);

    void LoadLevel(string assetBundleName, string levelName, bool isAdditive);

    string ActiveBuildTarget();

    string RemapVariantName(string assetBundleName);

    List<string> GetAllAssetBundles();
}
