using Tidepool.Engine.Render;
using Tidepool.Engine.Web;

namespace Orvik;

// Downloads that keep a local copy in the persistent-data folder to fall back on when no server answers.
public partial class WWWDownloader
{
    /// <summary>
    /// Fetches a text and keeps it as the local copy; when every server fails the callback gets the copy
    /// saved by the last successful run, or "" without one.
    /// </summary>
    public void DownloadAndCacheText(string name, Action<string> callback) =>
        StartRoutine(Downloading(name, www => callback(www is null ? ReadCachedText(name) : CacheText(name, www.Text))));

    /// <summary>
    /// Fetches a picture and keeps it as the local copy; when every server fails (or the answer is no
    /// picture) the callback gets the copy decoded afresh, or null without one.
    /// </summary>
    public void DownloadAndCacheTexture(string name, Action<Texture?> callback) =>
        StartRoutine(Downloading(name, www => callback(www?.Picture is { } picture ? CachePicture(name, www, picture) : ReadCachedPicture(name))));

    // Only the file-name part of the name counts, so the copy always lies directly in the persistent-data folder.
    private static string CachedCopyPath(string name, string extension)
    {
        var fileName = Path.GetFileNameWithoutExtension(name.Replace('\\', '/'));
        return Path.Combine(FileUtils.PersistentDataPath, fileName + extension);
    }

    private static string CacheText(string name, string text)
    {
        var path = CachedCopyPath(name, ".txt");
        try
        {
            var adapter = FileUtils.IOAdapter;
            adapter.File_WriteAtomically(path, temporary => adapter.File_WriteAllText(temporary, text));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.HighRiskInfo.Warning("Cannot keep a copy of {0} at {1}: {2}", name, path, error.Message);
        }
        return text;
    }

    private static string ReadCachedText(string name)
    {
        var path = CachedCopyPath(name, ".txt");
        try
        {
            return FileUtils.IOAdapter.File_Exists(path) ? FileUtils.IOAdapter.File_ReadAllText(path) : "";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.HighRiskInfo.Warning("Cannot read the copy of {0} at {1}: {2}", name, path, error.Message);
            return "";
        }
    }

    // The picture is kept as the bytes the server sent: they are already an encoded picture, so nothing is lost to re-encoding.
    private static Texture CachePicture(string name, Download www, Texture picture)
    {
        var path = CachedCopyPath(name, ".jpg");
        try
        {
            var adapter = FileUtils.IOAdapter;
            adapter.File_WriteAtomically(path, temporary => adapter.File_WriteAllBytes(temporary, www.Bytes));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.HighRiskInfo.Warning("Cannot keep a copy of {0} at {1}: {2}", name, path, error.Message);
        }
        return picture;
    }

    private static Texture? ReadCachedPicture(string name)
    {
        var path = CachedCopyPath(name, ".jpg");
        try
        {
            return FileUtils.IOAdapter.File_Exists(path) ? Texture.Decode(path, FileUtils.IOAdapter.File_ReadAllBytes(path)) : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.HighRiskInfo.Warning("Cannot read the copy of {0} at {1}: {2}", name, path, error.Message);
            return null;
        }
    }
}
