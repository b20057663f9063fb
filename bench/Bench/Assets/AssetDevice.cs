/*
 * Gives a measurement a player whose bundles are plain files under Root, beside a package archive
 * that stays empty. Callers write the bundles and then the manifest, call StartLoader, and wait
 * with RunUntil.
 */
using System.IO.Compression;
using Orvik;
using Orvik_BundleAdapter;
using Tidepool.Engine;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Device;

namespace Tidepool.Bench.Assets;

/// <summary>A headless player with stepped time, the file adapter and a bundle adapter; one per process.</summary>
internal sealed class AssetDevice : IDisposable
{
    private readonly ApplicationPackage _package;

    public AssetDevice(Func<string, bool> opens)
    {
        Root = Directory.CreateTempSubdirectory("bench-assets-").FullName;
        var packagePath = Path.Combine(Root, "Tidepool.apk");
        // Creating and closing the archive at once leaves a valid zip without entries, which the
        // next step can open.
        using (ZipFile.Open(packagePath, ZipArchiveMode.Create))
        {
        }
        _package = ApplicationPackage.Open(packagePath);
        Player = FrameworkPlayers.Stepped("android", Root, _package);
        BundleAdapterUtils.InitAdapter(new BenchAdapter(Player, Path.Combine(Root, "package"), opens));
    }

    /// <summary>
    /// Bounds a wait, so a condition that never holds ends in an exception and not in an endless
    /// loop.
    /// </summary>
    public const int MaxFrames = 1_000_000;

    public string Root { get; }

    public Player Player { get; }

    public string BundleFolder => Path.Combine(Root, "package", FileUtils.PlatformName);

    public byte[] WriteBundle(BundleWriter writer)
    {
        var path = Path.Combine(BundleFolder, writer.BundleName);
        // Also covers bundle names that contain folders; an existing folder is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return writer.WriteTo(path);
    }

    /// <summary>
    /// The manifest is itself a bundle named after the platform, so the opens filter must let that
    /// name through.
    /// </summary>
    public void WriteManifest(IEnumerable<ManifestBundle> bundles) =>
        WriteBundle(BundleWriter.ForManifest(FileUtils.PlatformName, BundleManifest.Build(bundles)));

    /// <summary>Adds the loader component, which starts and steps the bundle manager each frame.</summary>
    public void StartLoader()
    {
        var host = Player.CreateObject("OrvikSingletonManagers");
        Player.Scenes.KeepAcrossLoads(host);
        host.AddComponent<AssetLoader>();
    }

    public void RunUntil(Func<bool> condition)
    {
        if (!Player.RunUntil(condition, MaxFrames))
        {
            throw new InvalidOperationException("condition never held");
        }
    }

    public void Dispose()
    {
        // The loader's state is static, so it is cleared while the player still exists; the folder
        // goes last.
        AssetCache.ForceClearAllCaches();
        AssetBundleManager.Cleanup();
        Player.Dispose();
        _package.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
