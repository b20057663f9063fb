/*
 * Publishing runs as one fixed sequence: check the options, compare versions, sign the code
 * images, scan, compare manifests, then write. CheckOptions and the version comparison refuse bad
 * input before the tree is touched, and the manifest comparison runs before StoreFiles copies
 * content. The manifest, server list and version file follow in that order, each signed right
 * after it is written. I/O failures inside the Writing helper come out as PublishException naming
 * the path. Nothing is kept between calls: what was published earlier is read back from the output
 * tree.
 */
using System.Security.Cryptography;
using Orvik;
using Tidepool.Engine.Device;
using Tidepool.Publish.Code;

namespace Tidepool.Publish.Tree;

/// <summary>
/// Publishes a folder of resource files as one resource version of a content-server tree. Files are stored
/// under names tagged with their MD5, so an unchanged file keeps its name and earlier versions stay servable.
/// The manifest is written after the files, and the version file last, so no client is told of a version
/// whose files are not all there. The code images of the resource folder's "Hotload/" are signed for the version
/// published, and the manifest, the server list and the version file each get a detached signature beside them.
/// </summary>
public static class TreePublisher
{
    /// <exception cref="PublishException">Bad options, an unwritable output, or a version the tree already has passed.</exception>
    public static TreePublishResult Publish(TreePublishOptions options, IProgress<PublishProgress>? progress = null) =>
        Publish(options, scanned: null, progress);

    /// <param name="scanned">The resource folder's files as just scanned by the caller; null scans them here.</param>
    internal static TreePublishResult Publish(TreePublishOptions options, List<ResourceFile>? scanned, IProgress<PublishProgress>? progress)
    {
        var resources = Path.GetFullPath(options.ResourceFolder);
        var output = Path.GetFullPath(options.OutputFolder);
        var (clientVersion, appVersion) = CheckOptions(options, resources, output);
        var versionFolder = ContentTreeLayout.VersionFolder(output, options.Platform, clientVersion.ToString());
        var manifestPath = Path.Combine(versionFolder, ContentTreeLayout.ManifestFileName(options.ResourceVersion));

        var latest = ContentTreeLayout.LatestResourceVersion(versionFolder);
        // An equal version passes here and is settled by the manifest comparison below. With
        // latest 7, version 6 needs Rollback, 7 goes on to that comparison and 8 is a plain new
        // version.
        if (options.ResourceVersion < latest && !options.Rollback)
        {
            throw new PublishException(
                $"resource version {options.ResourceVersion} is lower than the tree's latest, {latest}, for {options.Platform} {clientVersion}; "
                + "--rollback announces a lower version on purpose");
        }
        // Hashed before the version folder is created, so an unreadable package stops the publish
        // with the tree unchanged.
        var appPackage = AppPackage(options.AppPackageFile);
        using var key = SigningKey.LoadOrCreate(options.KeyFolder);
        Writing(output, () => Directory.CreateDirectory(versionFolder));

        var files = scanned ?? ResourceScanner.Scan(resources, progress);
        // The callback hands the signer the signature bytes already published under this same
        // version number, if any. Signature files are manifest entries themselves, so one with
        // other bytes would change its MD5 and make a repeat of the same publish fail the
        // comparison below.
        var resigned = Writing(resources, () => ImageSigner.Sign(
            Path.Combine(resources, CodePublisher.Folder), options.ResourceVersion, key, name => PublishedFile(versionFolder, manifestPath, name)));
        // Signing changes files in the resource folder, so the sizes and MD5s of the first scan,
        // or of the caller's list, no longer hold and must be taken again.
        if (resigned.Count > 0)
        {
            files = ResourceScanner.Scan(resources, progress);
        }
        var manifestText = ManifestText(options, files);
        // The whole text is compared, so a different UpdateRequired flag counts as well as a
        // different file. Identical text passes, which lets an interrupted publish be run again:
        // files already stored are skipped and the missing ones are copied.
        if (File.Exists(manifestPath) && File.ReadAllText(manifestPath) != manifestText)
        {
            throw new PublishException(
                $"resource version {options.ResourceVersion} is already published with other files for {options.Platform} {clientVersion}; publish {latest + 1}");
        }

        var added = Writing(versionFolder, () => StoreFiles(files, versionFolder, progress));
        Writing(manifestPath, () => AtomicFile.WriteAllText(manifestPath, manifestText));
        // The signature call gets only the path and the key, so the manifest has to be on disk
        // first.
        Writing(manifestPath, () => DetachedSignature.Write(manifestPath, key));
        var serverListPath = Path.Combine(output, ContentTreeLayout.ServerListFileName);
        WriteServerList(options.ServerListFile, serverListPath);
        Writing(serverListPath, () => DetachedSignature.Write(serverListPath, key));
        var versionPath = Path.Combine(output, ContentTreeLayout.VersionFileName);
        // Rollback is announced only when the version really is lower: with latest 7 and the
        // option set, version 5 gives true and version 8 gives false.
        var section = new VersionFileSection(
            clientVersion.ToString(), ContentTreeLayout.VersionKey(options.Platform), appVersion.WithRevision(options.ResourceVersion),
            options.AppUrl, options.ForceUpdate, options.JumpBrowser, options.Rollback && options.ResourceVersion < latest, appPackage);
        // Merging into the current text keeps the sections of other client versions and the keys
        // of other platforms; null starts a new file.
        var versionText = VersionFile.Merge(File.Exists(versionPath) ? File.ReadAllText(versionPath) : null, section);
        Writing(versionPath, () => AtomicFile.WriteAllText(versionPath, versionText));
        Writing(versionPath, () => DetachedSignature.Write(versionPath, key));

        return new TreePublishResult(versionFolder, manifestPath, files.Select(file => file.Item).ToList(), added);
    }

    private static (ApplicationVersion Client, ApplicationVersion App) CheckOptions(TreePublishOptions options, string resources, string output)
    {
        if (!Directory.Exists(resources))
        {
            throw new PublishException($"resource folder not found: {resources}");
        }
        if (options.ResourceVersion < 1)
        {
            throw new PublishException($"resource version must be 1 or more, not {options.ResourceVersion}");
        }
        if (!ContentTreeLayout.Platforms.Contains(options.Platform))
        {
            throw new PublishException($"unknown platform '{options.Platform}' (one of {string.Join(", ", ContentTreeLayout.Platforms)})");
        }
        if (!ApplicationVersion.TryParse(options.ClientVersion, out var client))
        {
            throw new PublishException($"client version must be major.minor.build, such as 1.0.0, not '{options.ClientVersion}'");
        }
        // Without an AppVersion the condition below stops at its first half and the client version
        // stays as the application version.
        var app = client;
        if (options.AppVersion is not null && !ApplicationVersion.TryParse(options.AppVersion, out app))
        {
            throw new PublishException($"application version must be major.minor.build, such as 1.0.0, not '{options.AppVersion}'");
        }
        if (app.CompareTo(client) < 0)
        {
            throw new PublishException($"application version {app} is lower than the client version {client}");
        }
        if (options.ServerListFile is not null && !File.Exists(options.ServerListFile))
        {
            throw new PublishException($"server list file not found: {Path.GetFullPath(options.ServerListFile)}");
        }
        // Tested both ways round, and equal paths are refused too. An output inside the resource
        // folder would be scanned as resources by the next publish.
        if (IsWithin(output, resources) || IsWithin(resources, output))
        {
            throw new PublishException($"the output tree and the resource folder must not contain one another: {output}, {resources}");
        }
        return (client, app);
    }

    // The signature stored in the tree for the file of an already published manifest, or null.
    private static byte[]? PublishedFile(string versionFolder, string manifestPath, string fileName)
    {
        // Null covers three cases: this version has no manifest yet, the manifest lists no
        // signature for the file, or the stored signature is gone.
        if (!File.Exists(manifestPath))
        {
            return null;
        }
        var published = new UpdateManifest();
        published.Parse(File.ReadAllText(manifestPath));
        var signatureName = fileName + CodePublisher.SignatureExtension;
        foreach (var item in published.Items.Where(entry => entry.fileName == signatureName))
        {
            // The stored name carries the MD5, so it can only be worked out from the manifest
            // entry, not from the file name alone.
            var stored = Path.Combine(versionFolder, ContentTreeLayout.StoredFileName(item));
            return File.Exists(stored) ? File.ReadAllBytes(stored) : null;
        }
        return null;
    }

    private static (long Size, string Sha256)? AppPackage(string? path)
    {
        if (path is null)
        {
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            // Size and digest come from the same open stream, so they describe the same file.
            return (stream.Length, Convert.ToHexStringLower(SHA256.HashData(stream)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot read the application package {Path.GetFullPath(path)}: {error.Message}", error);
        }
    }

    /// <summary>
    /// Publish compares this text with the manifest on disk, so the same options and files must
    /// give the same text; anything variable here, such as a time, would make every repeat fail.
    /// </summary>
    private static string ManifestText(TreePublishOptions options, List<ResourceFile> files)
    {
        var manifest = new UpdateManifest();
        manifest.Parse($"flag;version;{options.ResourceVersion}\nflag;required;{options.UpdateRequired}");
        manifest.UpdateData(files.Select(file => file.Item));
        return manifest.ToString();
    }

    private static List<string> StoreFiles(List<ResourceFile> files, string versionFolder, IProgress<PublishProgress>? progress)
    {
        var added = new List<string>();
        for (var i = 0; i < files.Count; i++)
        {
            var (source, item) = files[i];
            var stored = ContentTreeLayout.StoredFileName(item);
            var target = Path.Combine(versionFolder, stored);
            if (File.Exists(target))
            {
                // A matching name alone is not taken as proof of matching content. An existing
                // file is reused only if size and MD5 agree, and it is never overwritten, because
                // earlier manifests may refer to it.
                if (!Holds(target, item))
                {
                    throw new PublishException($"the tree already holds a different file under the name {stored}");
                }
            }
            else
            {
                // Stored names can contain '/', so the target's subfolder may not exist yet.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                AtomicFile.Copy(source, target);
                added.Add(stored);
            }
            // Skipped files are reported too, so the count runs from 1 to files.Count.
            progress?.Report(new PublishProgress("copying", i + 1, files.Count, stored));
        }
        return added;
    }

    private static bool Holds(string path, UpdateItem item)
    {
        // The length check avoids hashing a file that cannot match.
        if (new FileInfo(path).Length != item.size)
        {
            return false;
        }
        using var stream = File.OpenRead(path);
        return CryptoUtils.MD5Encrypt(stream) == item.md5;
    }

    /// <summary>
    /// A given source replaces the tree's list. Without one, an existing list stays as it is, and
    /// the sample is written only where there is none.
    /// </summary>
    private static void WriteServerList(string? source, string target)
    {
        if (source is not null)
        {
            Writing(target, () => AtomicFile.Copy(source, target));
        }
        else if (!File.Exists(target))
        {
            Writing(target, () => AtomicFile.WriteAllText(target, SampleServerList.Text));
        }
    }

    private static bool IsWithin(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, path);
        // The relative path is "." for the folder itself, "b" for a child, "../c" for a sibling,
        // and rooted when the two are on different drives. The separator is part of the prefix
        // test so that a child named "..x" still counts as inside.
        var outside = relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative);
        return !outside;
    }

    /// <summary>
    /// The inner lambda returns a value and so binds to the Func overload below, which keeps the
    /// error translation in one place.
    /// </summary>
    private static void Writing(string path, Action write) => Writing(path, () =>
    {
        write();
        return 0;
    });

    /// <summary>
    /// The path serves only the message. Exceptions of other types pass through unchanged.
    /// </summary>
    private static T Writing<T>(string path, Func<T> write)
    {
        try
        {
            return write();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new PublishException($"cannot write to {path}: {error.Message}", error);
        }
    }
}
