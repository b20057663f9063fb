#pragma warning disable IDE1006 // temporaryCachePath keeps the framework's established spelling.

namespace Orvik;

/// <summary>
/// The framework's file access on top of the installed <see cref="IFileIOAdapter"/>: config and packaged
/// file paths (a copy downloaded by the resource update wins over the packaged one), loading through web
/// requests, writable flags, path name helpers and ZIP extraction.
/// </summary>
public static partial class FileUtils
{
    public static readonly char[] FOLDER_SEPARATOR_CHARS = ['/', '\\'];

    private const string MissingAdapterMessage =
        "Error FileUtils.ioAdapter value. Assign FileUtils.IOAdapter with an adapter when the first component is created, before any framework call.";

    private static IFileIOAdapter? _ioAdapter;

    /// <summary>The installed adapter. In the editor a plain one is put in place when none was installed.</summary>
    /// <exception cref="InvalidOperationException">No adapter is installed on a device.</exception>
    public static IFileIOAdapter IOAdapter
    {
        get
        {
            if (_ioAdapter is not null)
            {
                return _ioAdapter;
            }
            var player = EnginePlayer.Current;
            if (player.Application.IsEditor)
            {
                _ioAdapter = new FileIOAdapter_Common();
            }
            if (player.Application.IsPlaying)
            {
                player.Log.Error(MissingAdapterMessage);
            }
            return _ioAdapter ?? throw new InvalidOperationException(MissingAdapterMessage);
        }
        set => _ioAdapter = value;
    }

    public static string StreamingAssetsPath => IOAdapter.StreamingAssetsPath;

    public static string temporaryCachePath => IOAdapter.temporaryCachePath;

    public static string LibraryPersistentPath => IOAdapter.LibraryPersistentPath;

    /// <summary>The adapter's persistent-data folder; the engine's own path when the adapter fails.</summary>
    public static string PersistentDataPath
    {
        get
        {
            try
            {
                return IOAdapter.PersistentDataPath;
            }
            catch (Exception error)
            {
                var enginePath = EnginePlayer.Current.Application.PersistentDataPath;
                Log.System.Error("FileUtils.PersistentDataPath - Error creating {0}. Exception={1}", enginePath, error.Message);
                return enginePath;
            }
        }
    }

    /// <summary>The name of the device's operating-system category.</summary>
    public static string PlatformName => PlatformSettings.OS.ToString();

    public static bool IsPlatformName(string? name) => EnumUtils.TryGetEnum<OSCategory>(name, out _);

    /// <summary>Where a config file is read: the persistent-data folder in the editor, the streaming assets elsewhere.</summary>
    public static string GetConfigPath(string fileName) =>
        Path.Combine(EnginePlayer.Current.Application.IsEditor ? PersistentDataPath : StreamingAssetsPath, fileName);

    /// <summary>False when the file does not exist or the flag could not be set.</summary>
    public static bool SetFileWritableFlag(string path, bool setWritable)
    {
        try
        {
            return IOAdapter.File_Exists(path) && IOAdapter.SetFileWritableFlag(path, setWritable);
        }
        catch (Exception error)
        {
            Log.System.Warning("FileUtils.SetFileWritableFlag - Exception: " + error.Message);
            return false;
        }
    }

    /// <summary>False when the folder does not exist or a file in it did not get the flag.</summary>
    public static bool SetFolderWritableFlag(string dirPath, bool writable)
    {
        try
        {
            return IOAdapter.Directory_Exists(dirPath) && IOAdapter.SetFolderWritableFlag(dirPath, writable);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.System.Warning("FileUtils.SetFolderWritableFlag - Exception: " + error.Message);
            return false;
        }
    }

    /// <summary>Forgets the installed adapter and the suspended extraction, for a fresh start in tests.</summary>
    internal static void Reset()
    {
        _ioAdapter = null;
        m_skipDecompress = false;
        LoadWWWStallTimeout = TimeSpan.FromSeconds(DefaultLoadWWWStallSeconds);
    }
}
