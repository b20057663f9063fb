using Orvik_BundleAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;

namespace Tidepool.Tests.Shared;

/// <summary>
/// A bundle request that opens a bundle file through the player. Packaged paths ("{package}!assets/{name}", or
/// "!/assets/" in URL form) are read from a folder that stands for the application package.
/// </summary>
internal sealed class FileBundleRequest : BaseBundleRequest
{
    private static readonly string[] s_packageMarks = ["!assets/", "!/assets/"];

    private readonly string _path;
    private BundleOpenOperation? _open;

    private FileBundleRequest(BundleOpenOperation? open, string path)
    {
        _open = open;
        _path = path;
    }

    public override Bundle? assetBundle => _open is { IsDone: true } ? _open.Bundle : null;

    public override bool isDone => _open?.IsDone ?? true;

    public override float progress => _open?.Progress ?? 1f;

    public override string error => _open == null ? $"no file at {_path}" : _open.IsDone ? _open.Error ?? "" : "";

    public static FileBundleRequest Open(Player player, string path, string packageFolder)
    {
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
        return new FileBundleRequest(File.Exists(file) ? player.Bundles.OpenFileAsync(file) : null, path);
    }

    public override void Update()
    {
    }

    public override void Release() => _open = null;
}
