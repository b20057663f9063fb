/*
 * Publishes a new resource version only when the built resource folder differs from what the tree
 * last published. One scan of the folder serves both the comparison with the latest manifest and
 * the publish itself. The resource folder must therefore be complete before Publish is called.
 */
using Orvik;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Game;

/// <summary>Publishes the resource folder into the tree as a new resource version, but only when its files differ from the latest one.</summary>
public static class TreeUpdate
{
    /// <returns>The tree's resource version afterwards, and whether this call published it.</returns>
    public static (int ResourceVersion, bool Published) Publish(GamePublishOptions options, IProgress<PublishProgress>? progress)
    {
        var output = Path.GetFullPath(options.OutputFolder);
        var tree = GameOutputLayout.Tree(output);
        var resources = GameOutputLayout.Resources(output);
        var versionFolder = ContentTreeLayout.VersionFolder(tree, options.Platform, options.ClientVersion);
        var latest = ContentTreeLayout.LatestResourceVersion(versionFolder);
        var files = ResourceScanner.Scan(resources, progress);
        // An empty tree gives latest 0, so its first publish is version 1. A missing version.txt
        // also forces a publish, even when the files match the latest manifest.
        if (latest > 0 && File.Exists(Path.Combine(tree, ContentTreeLayout.VersionFileName))
            && SameFiles(Path.Combine(versionFolder, ContentTreeLayout.ManifestFileName(latest)), files))
        {
            return (latest, false);
        }
        TreePublisher.Publish(new TreePublishOptions
        {
            ResourceFolder = resources,
            OutputFolder = tree,
            ResourceVersion = latest + 1,
            Platform = options.Platform,
            ClientVersion = options.ClientVersion,
            KeyFolder = options.KeyFolder,
        }, files, progress);
        return (latest + 1, true);
    }

    private static bool SameFiles(string manifestPath, List<ResourceFile> files)
    {
        var published = new UpdateManifest();
        published.Parse(File.ReadAllText(manifestPath));
        // Compared as sets, so the order of manifest entries does not matter.
        return published.Items.ToHashSet().SetEquals(files.Select(file => file.Item));
    }
}
