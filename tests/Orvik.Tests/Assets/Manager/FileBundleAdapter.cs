using Orvik_BundleAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;

namespace Tidepool.Orvik.Tests.Assets.Manager;

/// <summary>
/// Opens bundles from files through the player and records what it was asked. Packaged paths
/// ("{package}!assets/{name}", or "!/assets/" in URL form) are read from <paramref name="packageFolder"/>.
/// </summary>
internal sealed class FileBundleAdapter(Player player, string packageFolder) : IBundleAdapter
{
    private static readonly string[] PackageMarks = ["!assets/", "!/assets/"];

    public List<(string Name, string Path)> Requests { get; } = [];

    public List<(string Name, bool DestroyLoaded)> Closed { get; } = [];

    public BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path)
    {
        Requests.Add((assetBundleName, path));
        var file = path;
        foreach (var mark in PackageMarks)
        {
            var at = path.IndexOf(mark, StringComparison.Ordinal);
            if (at >= 0)
            {
                file = Path.Combine(packageFolder, path[(at + mark.Length)..]);
                break;
            }
        }
        return new FileBundleRequest(File.Exists(file) ? player.Bundles.OpenFileAsync(file) : null, path);
    }

    public void Unload(Bundle bundle, bool unloadAllLoadedObjects)
    {
        Closed.Add((bundle.Name, unloadAllLoadedObjects));
        bundle.Close(unloadAllLoadedObjects);
    }

    private sealed class FileBundleRequest(BundleOpenOperation? open, string path) : BaseBundleRequest
    {
        private BundleOpenOperation? _open = open;

        public override Bundle? assetBundle => _open is { IsDone: true } ? _open.Bundle : null;

        public override bool isDone => _open?.IsDone ?? true;

        public override float progress => _open?.Progress ?? 1f;

        public override string error => _open == null ? $"no file at {path}" : _open.IsDone ? _open.Error ?? "" : "";

        public override void Update()
        {
        }

        public override void Release() => _open = null;
    }
}
