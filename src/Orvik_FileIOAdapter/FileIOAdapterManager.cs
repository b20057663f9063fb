using Orvik;

namespace Orvik_FileIOAdapter;

/// <summary>Installs the device's file I/O adapter; the boot sequence calls it before anything touches a file.</summary>
public static class FileIOAdapterManager
{
    private static bool isInit;

    /// <summary>Installs a <see cref="FileIOAdapter_NotWebGL"/> once; later calls do nothing.</summary>
    public static void InitAdapter()
    {
        if (isInit)
        {
            return;
        }
        isInit = true;
        var adapter = new FileIOAdapter_NotWebGL();
        FileUtils.IOAdapter = adapter;
        Log.System.Debug("{0}.InitAdapter -> ({1})", nameof(FileIOAdapterManager), adapter.GetType().Name);
    }

    /// <summary>Forgets that an adapter was installed, for a fresh start in tests.</summary>
    internal static void Reset()
    {
        isInit = false;
    }
}
