using Orvik_BundleAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;

namespace Tidepool.Bench.Assets;

/// <summary>
/// Opens bundles from files through the player; packaged paths ("{package}!assets/{name}") are read from the package
/// folder. Bundles not named by <paramref name="opens"/> get a request that never finishes.
/// </summary>
internal sealed class BenchAdapter(Player player, string packageFolder, Func<string, bool> opens) : IBundleAdapter
{
    private static readonly string[] s_packageMarks = ["!assets/", "!/assets/"];

    public BaseBundleRequest LoadAssetBundleAsync(string assetBundleName, string path)
    {
        if (!opens(assetBundleName))
        {
            return new HangingRequest();
        }
        var file = path;
        foreach (var mark in s_packageMarks)
        {
            var at = path.IndexOf(mark, StringComparison.Ordinal);
            if (at >= 0)
            {
                file = Path.Combine(packageFolder, path[(at + mark.Length)..]);
                break;
            }
        }
        return new FileRequest(File.Exists(file) ? player.Bundles.OpenFileAsync(file) : null, path);
    }

    public void Unload(Bundle bundle, bool unloadAllLoadedObjects) => bundle.Close(unloadAllLoadedObjects);

    private sealed class FileRequest(BundleOpenOperation? open, string path) : BaseBundleRequest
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
