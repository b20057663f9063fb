/*
 * Runs a build in two halves. The first reads the layout and sources, resolves references and
 * turns each layout bundle into bytes in memory, so a bad layout or reference stops the build
 * before the output changes. The second writes the bundles, then the manifest that lists them,
 * removes stale files, and groups the written files into packs. The halves share dictionaries
 * keyed by layout name, while files, manifest entries and results carry the final file name, which
 * may have a hash suffix.
 */
using Tidepool.Engine.Assets;
using Tidepool.Engine.Device;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Bundles;

/// <summary>
/// Builds the bundles of a layout, the platform's manifest bundle and the install-time asset packs. The output
/// is deterministic: an unchanged bundle keeps its bytes and content hash. Files the build no longer makes are
/// removed from its output folders, so the bundle folder can be published as it is.
/// </summary>
public static class BundleBuilder
{
    public const string BundlesFolderName = "bundles";
    public const string PacksFolderName = "packs";

    /// <exception cref="PublishException">A bad layout, a missing source, a bad reference, or an unwritable output.</exception>
    public static BundleBuildResult Build(BundleBuildOptions options, IProgress<PublishProgress>? progress = null)
    {
        if (!ContentTreeLayout.Platforms.Contains(options.Platform))
        {
            throw new PublishException($"unknown platform '{options.Platform}' (one of {string.Join(", ", ContentTreeLayout.Platforms)})");
        }
        // The comparison binds tighter than ??, so an explicit true or false wins and the platform
        // decides only when the option is null.
        var hashSuffix = options.HashSuffix ?? options.Platform == "WebGL";
        var layout = BundleLayoutReader.Read(options.LayoutPath);
        // Names become paths under the bundle folder further down, so they are checked before any
        // path is built from them.
        CheckNames(layout, options.Platform);

        var sources = new Dictionary<string, List<SourceAsset>>(StringComparer.Ordinal);
        foreach (var bundle in layout)
        {
            sources[bundle.Name] = SourceReader.Read(bundle);
        }
        var dependencies = DependencyResolver.Resolve(sources);

        var bytes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        var fileNames = new Dictionary<string, string>(StringComparer.Ordinal);
        // All final names must be known before the first manifest entry is made, because a bundle
        // may depend on a later one, or two may depend on each other. The bytes are made with the
        // plain layout name, so the hash does not depend on the suffix derived from it: ui.bundle
        // with hash H becomes ui_H.bundle.
        foreach (var bundle in layout)
        {
            bytes[bundle.Name] = Write(bundle.Name, sources[bundle.Name]);
            hashes[bundle.Name] = BundleManifest.HashOf(bytes[bundle.Name]);
            fileNames[bundle.Name] = hashSuffix ? BundleHashSuffix.Apply(bundle.Name, hashes[bundle.Name]) : bundle.Name;
        }

        var output = Path.GetFullPath(options.OutputFolder);
        var resourceFolder = Path.Combine(output, BundlesFolderName);
        var bundleFolder = Path.Combine(resourceFolder, options.Platform);
        var packFolder = Path.Combine(output, PacksFolderName);
        var built = new List<BuiltBundle>();
        var entries = new List<ManifestBundle>();
        for (var i = 0; i < layout.Count; i++)
        {
            var bundle = layout[i];
            var name = fileNames[bundle.Name];
            var path = Path.Combine(bundleFolder, name);
            Writing(path, () => WriteIfChanged(path, bytes[bundle.Name]));
            // Dependencies are resolved by layout name but listed by file name, so they match the
            // names of the other manifest entries.
            var deps = dependencies[bundle.Name].Select(d => fileNames[d]).ToList();
            var hash = hashes[bundle.Name];
            entries.Add(new ManifestBundle(name, hash, deps, bundle.Variant));
            built.Add(new BuiltBundle(name, hash, bundle.Variant, deps, AssetPackName.Of(name), path));
            // The total has one step more than the layout, for the manifest: three bundles report
            // 1 to 3 of 4, and the manifest reports 4 of 4.
            progress?.Report(new PublishProgress("bundling", i + 1, layout.Count + 1, name));
        }

        // The manifest is built from entries, which it is not part of, so it does not list itself.
        // Its file keeps the bare platform name even when the other bundles get a hash suffix.
        var manifestBytes = BundleWriter.ForManifest(options.Platform, BundleManifest.Build(entries)).ToBytes();
        var manifestPath = Path.Combine(bundleFolder, options.Platform);
        Writing(manifestPath, () => WriteIfChanged(manifestPath, manifestBytes));
        built.Add(new BuiltBundle(options.Platform, BundleManifest.HashOf(manifestBytes), null, [], AssetPackName.Of(options.Platform), manifestPath));
        progress?.Report(new PublishProgress("bundling", layout.Count + 1, layout.Count + 1, options.Platform));

        // Must follow the adding of the manifest to built, or the manifest just written would be
        // deleted as stale. With hash suffixes, this is also where the file of a bundle's former
        // content goes, since changed content has a new name.
        RemoveStale(bundleFolder, built.Select(b => b.FilePath));
        var packs = WritePacks(built, packFolder, progress);
        RemoveStale(packFolder, packs);
        return new BundleBuildResult(built, bundleFolder, resourceFolder, packs);
    }

    private static void CheckNames(List<LayoutBundle> layout, string platform)
    {
        foreach (var bundle in layout)
        {
            if (!AssetPackNames.IsSafeEntryName(bundle.Name) || bundle.Name.IndexOfAny([';', '?', '#', '%', '*', '"', '<', '>', '|']) >= 0)
            {
                throw new PublishException($"bundle name is not a plain relative path: '{bundle.Name}'");
            }
            // Case is ignored because on a case-insensitive file system a bundle named "android"
            // would share one file with the manifest "Android".
            if (string.Equals(bundle.Name, platform, StringComparison.OrdinalIgnoreCase))
            {
                throw new PublishException($"bundle name {bundle.Name} is taken by the platform's manifest bundle");
            }
        }
    }

    private static byte[] Write(string name, List<SourceAsset> assets)
    {
        var writer = new BundleWriter(name);
        foreach (var asset in assets)
        {
            try
            {
                // An ArgumentException from the writer does not say which asset was being added,
                // so it is rethrown with the bundle and asset names in front.
                writer.Add(asset.Layout.Name, asset.Layout.Kind, asset.Bytes, asset.Layout.Sprites);
            }
            catch (ArgumentException error)
            {
                throw new PublishException($"bundle {name}, asset {asset.Layout.Name}: {error.Message}", error);
            }
        }
        return writer.ToBytes();
    }

    private static List<string> WritePacks(List<BuiltBundle> built, string packFolder, IProgress<PublishProgress>? progress)
    {
        // Ordinal sorting keeps the pack order independent of the machine's culture. Inside a
        // group the files keep the order of built.
        var groups = built.GroupBy(b => b.Pack, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        var paths = new List<string>();
        Writing(packFolder, () => Directory.CreateDirectory(packFolder));
        foreach (var group in groups)
        {
            var writer = new AssetPackWriter();
            foreach (var bundle in group)
            {
                // Packs take their bundles by file path, so the bundle files have to be written
                // before this runs.
                writer.AddFile(bundle.Name, bundle.FilePath);
            }
            var path = Path.Combine(packFolder, AssetPackNames.FileNameFor(group.Key));
            Writing(path, () => writer.Write(path));
            paths.Add(path);
            progress?.Report(new PublishProgress("packing", paths.Count, groups.Count, Path.GetFileName(path)));
        }
        return paths;
    }

    // An unchanged bundle is left as it is, so its file keeps its date too.
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        // The length is compared first, so a file of another size is not read at all.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        // The folder has to exist before the write, as AtomicFile puts its temporary file next to
        // the target.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Deletes each file under the folder, subfolders included, whose full path is not in keep, so
    /// nothing but build output can live there. Emptied subfolders stay. Paths are compared with
    /// exact letter case.
    /// </summary>
    private static void RemoveStale(string folder, IEnumerable<string> keep)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        var wanted = keep.Select(Path.GetFullPath).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (!wanted.Contains(Path.GetFullPath(file)))
            {
                Writing(file, () => File.Delete(file));
            }
        }
    }

    /// <summary>
    /// Gives file system failures, such as a full disk or a denied path, the one exception type
    /// that callers of Build expect. Other exceptions pass through unchanged.
    /// </summary>
    private static void Writing(string path, Action write)
    {
        try
        {
            write();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write to {path}: {error.Message}", error);
        }
    }
}
