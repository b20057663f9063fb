using Tidepool.Publish.Bundles;
using Tidepool.Publish.Code;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Game;

/// <summary>
/// Assembles the resource folder the client reads from its update cache and its package: the bundles under
/// "{platform}/", the signed code images under "Hotload/" and the string tables under "Strings/{locale}/".
/// It is made afresh beside the old one and then replaces it, so files the sources no longer make are gone.
/// </summary>
public static class ResourceFolderBuilder
{
    public const string StringsFolder = "Strings";

    /// <returns>The code publish's result (its public key goes into the packaged client.config).</returns>
    public static CodePublishResult Build(GamePublishOptions options, string gameAssembly, IProgress<PublishProgress>? progress)
    {
        var output = Path.GetFullPath(options.OutputFolder);
        var bundles = BundleBuilder.Build(new BundleBuildOptions
        {
            LayoutPath = Path.Combine(options.ContentFolder, "bundles.json"),
            OutputFolder = GameOutputLayout.BundleWork(output),
            Platform = options.Platform,
        }, progress);

        var resources = GameOutputLayout.Resources(output);
        var staging = resources + ".new";
        try
        {
            DeleteFolder(staging);
            CopyFolder(bundles.BundleFolder, Path.Combine(staging, options.Platform));
            CopyFolder(Path.Combine(options.ContentFolder, StringsFolder), Path.Combine(staging, StringsFolder));
            // Signed for the tree's latest version: when nothing changed the files stay those of that version, and
            // a publish of the next version signs them again for it.
            var latest = Math.Max(1, ContentTreeLayout.LatestResourceVersion(
                ContentTreeLayout.VersionFolder(GameOutputLayout.Tree(output), options.Platform, options.ClientVersion)));
            var code = CodePublisher.Publish(new CodePublishOptions
            {
                AssemblyPath = gameAssembly,
                OutputFolder = staging,
                KeyFolder = options.KeyFolder,
                ResourceVersion = latest,
            });
            using (var key = SigningKey.LoadOrCreate(options.KeyFolder))
            {
                SignatureReuse.Apply(Path.Combine(staging, CodePublisher.Folder), Path.Combine(resources, CodePublisher.Folder), latest, key);
            }
            DeleteFolder(resources);
            Directory.Move(staging, resources);
            return code;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write the resource folder {resources}: {error.Message}", error);
        }
        finally
        {
            DeleteFolder(staging);
        }
    }

    /// <summary>Copies every file under <paramref name="from"/> to the same relative path under <paramref name="to"/>.</summary>
    public static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            throw new PublishException($"folder not found: {from}");
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
