using System.Collections.Concurrent;
using System.Text;

namespace Orvik;

/// <summary>
/// The lengths of many files under one folder, asked for by their names relative to it. On Linux each length is one
/// status request relative to the open folder, so no full path is built or walked per file; the requests are spread
/// over several threads. Elsewhere, or for a file the system will not answer for that way, the file adapter is asked.
/// Nothing is allocated per file. Safe to call from a worker thread; never throws.
/// </summary>
internal static class CacheFileLengths
{
    /// <summary>The length given for a name that is missing, is no regular file, or cannot be looked at.</summary>
    public const long Missing = -1;

    private const int MaxThreads = 8;
    private const int NamesPerShare = 2048;
    // A status request is cheap: for fewer names than this per thread, starting threads costs more than it saves.
    private const int NamesPerThread = 4096;

    /// <summary>The length of <paramref name="folder"/>/name for each of <paramref name="names"/>, in their order.</summary>
    public static long[] Of(IFileIOAdapter adapter, string folder, IReadOnlyList<string> names)
    {
        var lengths = new long[names.Count];
        if (names.Count == 0)
        {
            return lengths;
        }
        var missing = false;
        var handle = OperatingSystem.IsLinux() ? FolderStatus.Open(folder, out missing) : FolderStatus.NoFolder;
        if (missing)
        {
            Array.Fill(lengths, Missing);
            return lengths;
        }
        try
        {
            var threads = Math.Clamp(Math.Min(Environment.ProcessorCount, names.Count / NamesPerThread), 1, MaxThreads);
            Parallel.ForEach(Partitioner.Create(0, names.Count, NamesPerShare), new ParallelOptions { MaxDegreeOfParallelism = threads },
                () => new FolderStatus.Buffers(), (share, _, buffers) =>
                {
                    for (var index = share.Item1; index < share.Item2; index++)
                    {
                        lengths[index] = LengthOf(adapter, folder, handle, names[index], buffers);
                    }
                    return buffers;
                }, _ => { });
        }
        finally
        {
            FolderStatus.Close(handle);
        }
        return lengths;
    }

    private static long LengthOf(IFileIOAdapter adapter, string folder, int handle, string name, FolderStatus.Buffers buffers)
    {
        if (handle != FolderStatus.NoFolder && Encoding.UTF8.GetMaxByteCount(name.Length) < buffers.Name.Length)
        {
            buffers.Name[Encoding.UTF8.GetBytes(name, buffers.Name)] = 0;
            if (FolderStatus.LengthOf(handle, buffers) is var length and not FolderStatus.Refused)
            {
                return length;
            }
        }
        try
        {
            return adapter.File_Size($"{folder}/{name}", false);
        }
        catch (Exception)
        {
            // Missing, a folder, or unreadable: the file is downloaded again.
            return Missing;
        }
    }
}
