using System.Text;

namespace Orvik;

/// <summary>
/// The lengths of many files under one folder, asked for by their names relative to it while the names are still
/// being read: every few thousand names go to a worker thread of their own. On Linux each length is one status
/// request relative to the open folder, so no full path is built or walked per file. Elsewhere, or for a file the
/// system will not answer for that way, the file adapter is asked. Nothing is allocated per file; never throws.
/// </summary>
internal sealed class CacheFileLengths
{
    /// <summary>The length given for a name that is missing, is no regular file, or cannot be looked at.</summary>
    public const long Missing = -1;

    private const int NamesPerShare = 2048;

    private readonly IFileIOAdapter m_adapter;
    private readonly string m_folder;
    private readonly int m_handle;
    private readonly bool m_folderIsMissing;
    private readonly List<long[]> m_lengths = [];
    private readonly List<System.Threading.Tasks.Task> m_asked = [];
    private string[] m_names = new string[NamesPerShare];
    private int m_count;

    private CacheFileLengths(IFileIOAdapter adapter, string folder)
    {
        (m_adapter, m_folder) = (adapter, folder);
        m_handle = OperatingSystem.IsLinux() ? FolderStatus.Open(folder, out m_folderIsMissing) : FolderStatus.NoFolder;
    }

    /// <summary>Lengths of files under <paramref name="folder"/>, to be named one after the other.</summary>
    public static CacheFileLengths Under(IFileIOAdapter adapter, string folder) => new(adapter, folder);

    /// <summary>Names the next file; its length is asked for soon on a worker thread. Called from one thread at a time.</summary>
    public void Add(string name)
    {
        m_names[m_count++ % NamesPerShare] = name;
        if (m_count % NamesPerShare == 0)
        {
            AskForShare();
        }
    }

    /// <summary>Waits for the lengths of all named files, in the order they were named, and lets the folder go.</summary>
    public long[] Finish()
    {
        if (m_count % NamesPerShare != 0)
        {
            AskForShare();
        }
        System.Threading.Tasks.Task.WaitAll(m_asked);
        FolderStatus.Close(m_handle);
        var all = new long[m_count];
        for (var share = 0; share < m_lengths.Count; share++)
        {
            m_lengths[share].CopyTo(all, share * NamesPerShare);
        }
        return all;
    }

    private void AskForShare()
    {
        var names = m_names;
        var lengths = new long[(m_count - 1) % NamesPerShare + 1];
        m_names = new string[NamesPerShare];
        m_lengths.Add(lengths);
        if (m_folderIsMissing)
        {
            Array.Fill(lengths, Missing);
            return;
        }
        m_asked.Add(System.Threading.Tasks.Task.Run(() =>
        {
            var buffers = new FolderStatus.Buffers();
            for (var index = 0; index < lengths.Length; index++)
            {
                lengths[index] = LengthOf(names[index], buffers);
            }
        }));
    }

    private long LengthOf(string name, FolderStatus.Buffers buffers)
    {
        if (m_handle != FolderStatus.NoFolder && Encoding.UTF8.GetMaxByteCount(name.Length) < buffers.Name.Length)
        {
            buffers.Name[Encoding.UTF8.GetBytes(name, buffers.Name)] = 0;
            if (FolderStatus.LengthOf(m_handle, buffers) is var length and not FolderStatus.Refused)
            {
                return length;
            }
        }
        try
        {
            return m_adapter.File_Size($"{m_folder}/{name}", false);
        }
        catch (Exception)
        {
            // Missing, a folder, or unreadable: the file is downloaded again.
            return Missing;
        }
    }
}
