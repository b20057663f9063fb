namespace Orvik;

/// <summary>Where the categories' log files are written.</summary>
internal static class LogFiles
{
    /// <summary>The folder of the log files, created when it does not exist yet.</summary>
    public static string Folder()
    {
        var folder = $"{FileUtils.LibraryPersistentPath}/{Logger.OUTPUT_DIRECTORY_NAME}";
        var adapter = FileUtils.IOAdapter;
        if (!adapter.Directory_Exists(folder))
        {
            adapter.Directory_CreateDirectory(folder);
        }
        return folder;
    }
}
