using System.Runtime.InteropServices;

namespace Tidepool.Bench.Assets;

/// <summary>
/// The operating system's cache of file contents. A cold measurement takes the measured files out of it first, so
/// they are read from the disk; other files (the runtime's own among them) stay cached. Linux only.
/// </summary>
internal static partial class PageCache
{
    private const int DontNeed = 4;

    /// <summary>Writes each file's pages out and drops them from the cache; false where that is not possible.</summary>
    public static bool TryEvict(IEnumerable<string> files)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            foreach (var file in files)
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
                stream.Flush(flushToDisk: true);
                if (Advise((int)stream.SafeFileHandle.DangerousGetHandle(), 0, 0, DontNeed) != 0)
                {
                    return false;
                }
            }
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "posix_fadvise")]
    private static partial int Advise(int fd, long offset, long length, int advice);
}
