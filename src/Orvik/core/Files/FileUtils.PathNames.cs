namespace Orvik;

// Pure helpers on path texts.
public static partial class FileUtils
{
    private const string SourceAssetsFolder = "/Assets";

    /// <summary>The part after the last '/', or the whole path.</summary>
    public static string GameAssetPathToName(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>Splits off the file name and the name of the folder just above it.</summary>
    /// <returns>Whether either part was found.</returns>
    public static bool GetLastFolderAndFileFromPath(string path, out string? folderName, out string? fileName)
    {
        folderName = null;
        fileName = null;
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        var last = path.LastIndexOfAny(FOLDER_SEPARATOR_CHARS);
        if (last < 0)
        {
            fileName = path;
            return true;
        }
        if (last > 0)
        {
            var previous = path.LastIndexOfAny(FOLDER_SEPARATOR_CHARS, last - 1);
            folderName = path[(previous + 1)..last];
        }
        if (last != path.Length - 1)
        {
            fileName = path[(last + 1)..];
        }
        return folderName is not null || fileName is not null;
    }

    /// <summary>The path from its "Assets" folder on, with forward slashes.</summary>
    public static string MakeSourceAssetPath(string path)
    {
        var slashed = path.Replace('\\', '/');
        var assets = slashed.IndexOf(SourceAssetsFolder, StringComparison.OrdinalIgnoreCase);
        return assets < 0 ? slashed : slashed[(assets + 1)..];
    }

    /// <summary>The path with a locale folder just above the file; a default-locale folder there is replaced.</summary>
    public static string MakeLocalizedPathFromSourcePath(Locale locale, string path)
    {
        GetLastFolderAndFileFromPath(path, out var lastFolder, out var fileName);
        var separator = path.LastIndexOfAny(FOLDER_SEPARATOR_CHARS);
        var folder = separator < 0 ? "" : path[..separator];
        if (lastFolder == Localization.DEFAULT_LOCALE_NAME)
        {
            var previous = folder.LastIndexOfAny(FOLDER_SEPARATOR_CHARS);
            folder = previous < 0 ? "" : folder[..previous];
        }
        return $"{folder}/{locale}/{fileName}";
    }

    public static string MakeMetaPathFromSourcePath(string path) => $"{path}.meta";

    public static string MakeSourceAssetMetaPath(string path) => MakeMetaPathFromSourcePath(MakeSourceAssetPath(path));
}
