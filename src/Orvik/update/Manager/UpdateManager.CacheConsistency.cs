namespace Orvik;

// The cached manifest names only files that are in place with its MD5. An update takes the files it is about to
// replace out of it before it writes the first of them, and a file refused at use leaves it with its entry; either
// way the manifest is saved with version 0, so the next check fetches the announced manifest again and the
// comparison lists those files once more.
public partial class UpdateManager
{
    private bool m_filesReleased;

    /// <summary>Removes these cached files (relative names, as the manifest lists them) and their entries, so the next check downloads them again.</summary>
    public void DiscardCachedFiles(IEnumerable<string> fileNames)
    {
        var names = fileNames.ToList();
        foreach (var name in names)
        {
            if (FileExists(CachedFilePath(name)))
            {
                Log.UpdateManager.Warning("Discard cached file {0}", name);
                CacheFiles.Discard(CachedFilePath(name));
            }
        }
        WithoutEntries(names);
    }

    // Takes the files of the update list out of the cached manifest before the first of them is written (an update
    // that writes nothing leaves it as it was); false when the manifest could not be saved, since writing a file
    // then would leave it naming bytes it does not describe.
    private bool ReleaseFilesToReplace(List<UpdateItem> updateList)
    {
        if (m_filesReleased)
        {
            return true;
        }
        if (WithoutEntries(updateList.Select(item => item.fileName)))
        {
            m_filesReleased = true;
            return true;
        }
        m_error = "Save " + MANIFEST_FILE_NAME + " failed";
        return false;
    }

    // Saves the cached manifest without these entries, at version 0, when it lists any of them.
    private bool WithoutEntries(IEnumerable<string> fileNames)
    {
        var path = CachedFilePath(MANIFEST_FILE_NAME);
        if (!FileExists(path))
        {
            return true;
        }
        var manifest = m_localManifest ?? LoadCachedManifest();
        var removed = false;
        foreach (var name in fileNames)
        {
            removed |= manifest.Remove(name);
        }
        if (!removed)
        {
            return true;
        }
        m_remapLoaded = false;
        return manifest.Save(path, 0);
    }

    private UpdateManifest LoadCachedManifest()
    {
        var manifest = new UpdateManifest();
        var path = CachedFilePath(MANIFEST_FILE_NAME);
        if (FileExists(path))
        {
            manifest.Load(path);
        }
        return manifest;
    }

    // The files of the downloaded manifest that the cached one lacks or lists with another MD5, in the downloaded
    // manifest's order. A file listed as unchanged still has to be in place with its size: one that is not (a cache
    // written before its manifest was kept consistent, or damaged since) is downloaded again.
    private static List<UpdateItem> FilesToDownload(UpdateManifest remote, CachedState cached)
    {
        var files = new List<UpdateItem>();
        var local = cached.Manifest;
        foreach (var item in remote.Items)
        {
            var index = local.IndexOfSame(item);
            if (index < 0)
            {
                files.Add(item);
                continue;
            }
            if (cached.LengthAt(index) != item.size)
            {
                Log.UpdateManager.Warning("Cached file {0} does not match the cached manifest, it is downloaded again", item.fileName);
                files.Add(item);
            }
        }
        return files;
    }
}
