using Orvik_BundleAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Tests.Shared;

namespace Tidepool.Orvik.Tests.Assets.Manager;

/// <summary>
/// Opens bundles from files through the player and records what it was asked. Packaged paths
/// ("{package}!assets/{name}", or "!/assets/" in URL form) are read from <paramref name="packageFolder"/>.
/// </summary>
internal sealed class FileBundleAdapter(Player player, string packageFolder) : IBundleAdapter
{
    public List<(string Name, string Path)> Requests { get; } = [];

    public List<(string Name, bool DestroyLoaded)> Closed { get; } = [];

    public BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path)
    {
        Requests.Add((assetBundleName, path));
        return FileBundleRequest.Open(player, path, packageFolder);
    }

    public void Unload(Bundle bundle, bool unloadAllLoadedObjects)
    {
        Closed.Add((bundle.Name, unloadAllLoadedObjects));
        bundle.Close(unloadAllLoadedObjects);
    }
}
