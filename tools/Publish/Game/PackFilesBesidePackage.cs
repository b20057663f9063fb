using Tidepool.Engine.Device;

namespace Tidepool.Publish.Game;

/// <summary>
/// Puts the install-time asset packs beside the application package, where the device looks for them: the
/// asset-pack adapter fetches a bundle from its pack when no file is at the bundle's path.
/// </summary>
public static class PackFilesBesidePackage
{
    /// <summary>Copies every pack file of <paramref name="packFolder"/> into <paramref name="packageFolder"/> and removes pack files the build no longer makes.</summary>
    public static void Place(string packFolder, string packageFolder)
    {
        var packs = Directory.EnumerateFiles(packFolder, "*" + AssetPackNames.FileExtension).ToList();
        var names = packs.Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        foreach (var stale in Directory.EnumerateFiles(packageFolder, "*" + AssetPackNames.FileExtension))
        {
            if (!names.Contains(Path.GetFileName(stale)))
            {
                File.Delete(stale);
            }
        }
        foreach (var pack in packs)
        {
            AtomicFile.Copy(pack, Path.Combine(packageFolder, Path.GetFileName(pack)));
        }
    }
}
