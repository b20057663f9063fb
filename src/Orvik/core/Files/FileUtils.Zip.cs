using System.IO.Compression;

namespace Orvik;

// ZIP extraction into a folder.
public static partial class FileUtils
{
    private const int CopyChunkSize = 2048;

    private static volatile bool m_skipDecompress;

    /// <summary>Extracts every entry of the archive under the target folder, reporting 0 to 1 in <paramref name="progress"/>.</summary>
    /// <remarks>An entry whose path would leave the target folder is skipped with an error.</remarks>
    /// <returns>False when the extraction was suspended.</returns>
    public static bool DecompressToDirectory(string zipFilePath, string targetFolderPath, ref float progress)
    {
        using var file = IOAdapter.File_OpenRead(zipFilePath);
        using var archive = new ZipArchive(file, ZipArchiveMode.Read);
        var count = GetZippedFileCount(zipFilePath);
        progress = 0;
        var done = 0;
        foreach (var entry in archive.Entries)
        {
            if (m_skipDecompress)
            {
                break;
            }
            var target = Path.Combine(targetFolderPath, entry.FullName).Replace('\\', '/');
            if (IsInsideFolder(entry.FullName, target, targetFolderPath))
            {
                Extract(entry, target);
            }
            else
            {
                Log.System.Error("FileUtils.DecompressToDirectory - skipped entry \"{0}\": it would be written outside \"{1}\"", entry.FullName, targetFolderPath);
            }
            done++;
            if (count > 0)
            {
                progress = (float)done / count;
            }
        }
        return !m_skipDecompress;
    }

    /// <summary>The number of entries of the archive, or -1 when it cannot be read.</summary>
    public static int GetZippedFileCount(string zipFilePath)
    {
        try
        {
            using var file = IOAdapter.File_OpenRead(zipFilePath);
            using var archive = new ZipArchive(file, ZipArchiveMode.Read);
            return archive.Entries.Count;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EnginePlayer.Current.Log.Info(error.Message);
            return -1;
        }
    }

    /// <summary>Stops the running extraction and every later one, for good.</summary>
    public static void SuspendDecompress()
    {
        m_skipDecompress = true;
    }

    private static void Extract(ZipArchiveEntry entry, string target)
    {
        var folder = Path.GetDirectoryName(target)?.Replace('\\', '/');
        if (!string.IsNullOrEmpty(folder) && !IOAdapter.Directory_Exists(folder))
        {
            IOAdapter.Directory_CreateDirectory(folder);
        }
        if (target.EndsWith('/'))
        {
            return;
        }
        using var source = entry.Open();
        using var output = IOAdapter.File_OpenWrite(target);
        output.SetLength(0);
        var buffer = new byte[CopyChunkSize];
        int read;
        while (!m_skipDecompress && (read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
        }
    }

    // Entry names come from outside: absolute names, drive letters and ".." climbing out are refused.
    private static bool IsInsideFolder(string entryName, string target, string folder)
    {
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])))
        {
            return false;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(target);
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (full.StartsWith(root, comparison) && full.Length > root.Length)
        {
            return true;
        }
        // A folder entry may name the target folder itself; a file entry may not.
        return name.EndsWith('/') && string.Equals(Path.TrimEndingDirectorySeparator(full) + Path.DirectorySeparatorChar, root, comparison);
    }
}
