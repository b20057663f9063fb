using System.Text;
using Tidepool.Engine.Device;

#pragma warning disable IDE1006 // temporaryCachePath keeps the framework's established spelling.

namespace Orvik;

/// <summary>The file I/O adapter over the ordinary file system; text is read and written as UTF-8.</summary>
public class FileIOAdapter_Common : IFileIOAdapter
{
    public virtual bool Directory_Exists(string path) => Directory.Exists(path);

    public virtual void Directory_CreateDirectory(string path) => Directory.CreateDirectory(path);

    public virtual bool File_Exists(string path) => File.Exists(path);

    public virtual StreamReader File_OpenText(string path) => File.OpenText(path);

    public virtual string File_ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public virtual string[] File_ReadAllLines(string path) => File.ReadAllLines(path, Encoding.UTF8);

    public virtual void File_WriteAllText(string path, string text) => File.WriteAllText(path, text, Encoding.UTF8);

    public virtual void File_WriteAllLines(string path, string[] contentLines) => File.WriteAllLines(path, contentLines, Encoding.UTF8);

    public virtual void File_WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    public virtual byte[] File_ReadAllBytes(string path) => File.ReadAllBytes(path);

    public virtual Stream File_OpenRead(string path) => File.OpenRead(path);

    // Not truncated: a resumed download appends to what is already there.
    public virtual Stream File_OpenWrite(string path) => File.OpenWrite(path);

    public virtual long File_Size(string path, bool needCheckExist)
    {
        if (needCheckExist && !File.Exists(path))
        {
            return 0;
        }
        return new FileInfo(path).Length;
    }

    public virtual void File_WriteAtomically(string path, Action<string> writeTemporary) => AtomicFile.Replace(path, writeTemporary);

    public virtual string StreamingAssetsPath =>
        IsEditor ? EditorFolder("/Data") : EnginePlayer.Current.Application.StreamingAssetsPath;

    public virtual string temporaryCachePath =>
        IsEditor ? EditorFolder("/Temp") : EnginePlayer.Current.Application.TemporaryCachePath;

    public virtual string LibraryPersistentPath => IsEditor ? EditorFolder("/Library") : PersistentDataPath;

    public virtual string PersistentDataPath
    {
        get
        {
            var path = EnginePlayer.Current.Application.PersistentDataPath;
            if (!Directory.Exists(path))
            {
                Directory.CreateDirectory(path);
            }
            return path;
        }
    }

    /// <summary>Whether every file got the flag. A file that fails does not stop the others; symbolic links are
    /// left alone, since they lead out of the folder (or nowhere, or back into it).</summary>
    public virtual bool SetFolderWritableFlag(string dirPath, bool writable)
    {
        var allSet = true;
        foreach (var file in Directory.GetFiles(dirPath))
        {
            try
            {
                allSet &= IsLink(file) || SetFileWritableFlag(file, writable);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                allSet = false;
            }
        }
        foreach (var folder in Directory.GetDirectories(dirPath))
        {
            if (!IsLink(folder))
            {
                allSet &= SetFolderWritableFlag(folder, writable);
            }
        }
        return allSet;
    }

    public virtual bool SetFileWritableFlag(string path, bool setWritable)
    {
        var old = File.GetAttributes(path);
        var wanted = setWritable ? old & ~FileAttributes.ReadOnly : old | FileAttributes.ReadOnly;
        if (setWritable && OperatingSystem.IsMacOS())
        {
            wanted |= FileAttributes.Normal;
        }
        wanted = Normalized(wanted);
        if (wanted == old)
        {
            return true;
        }
        File.SetAttributes(path, wanted);
        return File.GetAttributes(path) == wanted;
    }

    private static bool IsLink(string path) => File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint);

    private static bool IsEditor => EnginePlayer.Current.Application.IsEditor;

    private static string EditorFolder(string name) => Directory.GetCurrentDirectory().Replace('\\', '/') + name;

    // The file system reports Normal only when no other attribute is set, so a wanted set that mixes
    // Normal with other attributes could never be read back as written.
    private static FileAttributes Normalized(FileAttributes attributes)
    {
        var others = attributes & ~FileAttributes.Normal;
        return others == 0 ? FileAttributes.Normal : others;
    }
}
