using System.Runtime.InteropServices;

namespace Orvik;

/// <summary>
/// Linux status requests for files relative to an open folder: the kernel resolves only the relative name. Where the
/// C library or the kernel lacks them, the calls report so rather than throw.
/// </summary>
internal static class FolderStatus
{
    /// <summary>The handle <see cref="Open"/> gives when the folder cannot be asked this way.</summary>
    public const int NoFolder = -1;

    /// <summary>What <see cref="LengthOf"/> gives when the system would not answer; the caller asks another way.</summary>
    public const long Refused = -2;

    private const int OpenReadOnlyFolder = 0x10000 | 0x80000; // O_RDONLY | O_DIRECTORY | O_CLOEXEC
    private const uint WantTypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int NoSuchEntry = 2; // ENOENT
    private const int NotAFolder = 20; // ENOTDIR

    /// <summary>One thread's room for a name (UTF-8, NUL-terminated) and the status the system writes back.</summary>
    public sealed class Buffers
    {
        /// <summary>Room for the longest path the system takes.</summary>
        public byte[] Name { get; } = new byte[4096];

        public byte[] Status { get; } = new byte[256];
    }

    /// <summary>
    /// A handle on <paramref name="folder"/>, or <see cref="NoFolder"/>, with <paramref name="missing"/> telling
    /// whether that is because it does not exist.
    /// </summary>
    public static int Open(string folder, out bool missing)
    {
        missing = false;
        try
        {
            var handle = open(folder, OpenReadOnlyFolder);
            if (handle < 0)
            {
                missing = Marshal.GetLastPInvokeError() == NoSuchEntry;
                return NoFolder;
            }
            // A kernel or a sandbox without the request refuses it for the folder itself as well.
            var itself = new Buffers();
            itself.Name[0] = (byte)'.';
            if (statx(handle, ref itself.Name[0], 0, WantTypeAndSize, ref itself.Status[0]) != 0)
            {
                close(handle);
                return NoFolder;
            }
            return handle;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return NoFolder;
        }
    }

    public static void Close(int handle)
    {
        if (handle != NoFolder)
        {
            close(handle);
        }
    }

    /// <summary>
    /// The length of the regular file named in <paramref name="buffers"/> under the folder, following links;
    /// <see cref="CacheFileLengths.Missing"/> when nothing or no regular file is there, <see cref="Refused"/> when the
    /// system would not say.
    /// </summary>
    public static long LengthOf(int folder, Buffers buffers)
    {
        var status = buffers.Status;
        if (statx(folder, ref buffers.Name[0], 0, WantTypeAndSize, ref status[0]) != 0)
        {
            return Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? CacheFileLengths.Missing : Refused;
        }
        var mode = BitConverter.ToUInt16(status, ModeOffset);
        return (mode & TypeMask) == RegularFile ? BitConverter.ToInt64(status, SizeOffset) : CacheFileLengths.Missing;
    }

#pragma warning disable SYSLIB1054, CA5392 // Plain C library calls whose arguments pass as they are.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern int close(int handle);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, ref byte name, int flags, uint mask, ref byte status);
#pragma warning restore SYSLIB1054, CA5392
}
