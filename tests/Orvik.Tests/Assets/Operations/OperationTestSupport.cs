using Orvik;

namespace Tidepool.Orvik.Tests.Assets.Operations;

/// <summary>Starts loads the way the asset loader does: a cache request, the bundle open, then the operation.</summary>
internal static class OperationTestSupport
{
    public static List<(string Name, object? Asset)> RequestAsset<T>(string bundle, string asset, bool persistent = false)
        where T : class
    {
        var answers = new List<(string, object?)>();
        var request = new CacheRequest(persistent);
        request.AddRequester((name, obj, _) => answers.Add((name, obj)), null);
        AssetCache.AddRequest(bundle, asset, request, false);
        AssetBundleManager.LoadAssetBundleAsync(bundle);
        AssetBundleManager.loadingOperations.Add(new AssetLoadFromBundleOperation<T>(bundle, asset));
        return answers;
    }
}
