/*
 * Forwards each file, folder, path and flag operation unchanged to FileIOAdapter_Common, so
 * results and exceptions are those of the base class. FileIOAdapterManager.InitAdapter creates the
 * instance and stores it in FileUtils.IOAdapter, through which the asset pack code checks, reads
 * and writes files. The class adds no state of its own, so a change for devices alone can go into
 * one override and leave the common class as it is.
 */
using Orvik;

#pragma warning disable IDE1006 // temporaryCachePath keeps the framework's established spelling.

namespace Orvik_FileIOAdapter;

/// <summary>The adapter installed on devices: the plain file system, as the common adapter reads it.</summary>
public class FileIOAdapter_NotWebGL : FileIOAdapter_Common
{
    public override bool Directory_Exists(string path) => base.Directory_Exists(path);

    public override void Directory_CreateDirectory(string path) => base.Directory_CreateDirectory(path);

    public override bool File_Exists(string path) => base.File_Exists(path);

    public override StreamReader File_OpenText(string path) => base.File_OpenText(path);

    public override string File_ReadAllText(string path) => base.File_ReadAllText(path);

    public override string[] File_ReadAllLines(string path) => base.File_ReadAllLines(path);

    public override void File_WriteAllText(string path, string text) => base.File_WriteAllText(path, text);

    public override void File_WriteAllLines(string path, string[] contentLines) => base.File_WriteAllLines(path, contentLines);

    public override void File_WriteAllBytes(string path, byte[] bytes) => base.File_WriteAllBytes(path, bytes);

    public override Stream File_OpenRead(string path) => base.File_OpenRead(path);

    public override Stream File_OpenWrite(string path) => base.File_OpenWrite(path);

    public override long File_Size(string path, bool needCheckExist) => base.File_Size(path, needCheckExist);

    /// <summary>
    /// The callback has to write to the path it is handed, not to the final one:
    /// AssetDeliveryLoadOperation passes a lambda that writes its bytes to that temporary path, and
    /// takes a file found at the target as complete.
    /// </summary>
    public override void File_WriteAtomically(string path, Action<string> writeTemporary) => base.File_WriteAtomically(path, writeTemporary);

    public override string StreamingAssetsPath => base.StreamingAssetsPath;

    public override string temporaryCachePath => base.temporaryCachePath;

    public override string LibraryPersistentPath => base.LibraryPersistentPath;

    public override string PersistentDataPath => base.PersistentDataPath;

    public override bool SetFolderWritableFlag(string dirPath, bool writable) => base.SetFolderWritableFlag(dirPath, writable);

    public override bool SetFileWritableFlag(string path, bool setWritable) => base.SetFileWritableFlag(path, setWritable);
}
