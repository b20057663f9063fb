using System.IO.Compression;

namespace Tidepool.Engine.Device;

/// <summary>
/// Extracts a ZIP archive into a folder. Every entry is checked before anything is written: an archive with an entry
/// that would land outside the folder ("../x", an absolute path) is refused whole.
/// </summary>
internal static class SafeUnzip
{
    /// <param name="progress">Receives the share of entries written so far, from 0 to 1.</param>
    /// <returns>The number of files written.</returns>
    /// <exception cref="JavaException">The archive cannot be read, or an entry leaves the folder (a "java.io.IOException").</exception>
    public static int Extract(string archivePath, string targetFolder, Action<float>? progress = null)
    {
        try
        {
            using var archive = ZipFile.OpenRead(archivePath);
            var target = Path.GetFullPath(targetFolder);
            var destinations = new string[archive.Entries.Count];
            for (var i = 0; i < destinations.Length; i++)
            {
                var entry = archive.Entries[i];
                destinations[i] = Path.GetFullPath(Path.Combine(target, entry.FullName));
                if (!DataFolderPaths.IsInside(target, destinations[i]))
                {
                    throw new JavaException("java.io.IOException", $"the entry '{entry.FullName}' of {Path.GetFileName(archivePath)} leaves the target folder");
                }
            }
            var files = 0;
            for (var i = 0; i < destinations.Length; i++)
            {
                var entry = archive.Entries[i];
                if (entry.FullName.EndsWith('/'))
                {
                    Directory.CreateDirectory(destinations[i]);
                }
                else
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(destinations[i])!);
                    entry.ExtractToFile(destinations[i], overwrite: true);
                    files++;
                }
                progress?.Invoke((i + 1f) / destinations.Length);
            }
            return files;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new JavaException("java.io.IOException", $"cannot unzip {Path.GetFileName(archivePath)}: {error.Message}");
        }
    }
}
