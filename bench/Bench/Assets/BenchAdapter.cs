using Orvik_BundleAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Tests.Shared;

namespace Tidepool.Bench.Assets;

/// <summary>
/// Opens bundles from files through the player; packaged paths ("{package}!assets/{name}") are read from the package
/// folder. Bundles not named by <paramref name="opens"/> get a request that never finishes.
/// </summary>
internal sealed class BenchAdapter(Player player, string packageFolder, Func<string, bool> opens) : IBundleAdapter
{
    public BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path)
    {
        if (!opens(assetBundleName))
        {
            return new HangingRequest();
        }
        return FileBundleRequest.Open(player, path, packageFolder);
    }

    public void Unload(Bundle bundle, bool unloadAllLoadedObjects) => bundle.Close(unloadAllLoadedObjects);

    private sealed class HangingRequest : BaseBundleRequest
    {
        public override Bundle? assetBundle => null;

        public override bool isDone => false;

        public override float progress => 0f;

        public override string error => "";

        public override void Update()
        {
        }

        public override void Release()
        {
        }
    }
}
