#pragma warning disable IDE1006 // temporaryCachePath keeps the framework's established spelling.

namespace Orvik;

/// <summary>
/// The one object through which the framework touches the file system. Installed once at boot
/// (see <see cref="FileUtils.IOAdapter"/>) and kept for the process.
/// </summary>
public interface IFileIOAdapter
{
    bool Directory_Exists(string path);

    void Directory_CreateDirectory(string path);

    bool File_Exists(string path);

    /// <summary>A UTF-8 reader over the file.</summary>
    StreamReader File_OpenText(string path);

    string File_ReadAllText(string path);

    string[] File_ReadAllLines(string path);

    void File_WriteAllText(string path, string text);

    void File_WriteAllLines(string path, string[] contentLines);

    void File_WriteAllBytes(string path, byte[] bytes);

    byte[] File_ReadAllBytes(string path);

    Stream File_OpenRead(string path);

    /// <summary>Opens the file for writing at its start, keeping its content, or creates it.</summary>
    Stream File_OpenWrite(string path);

    /// <summary>The file's length; 0 for a missing file when <paramref name="needCheckExist"/> is true.</summary>
    long File_Size(string path, bool needCheckExist);

    /// <summary>Sets the writable flag of every file in the folder and its subfolders.</summary>
    bool SetFolderWritableFlag(string dirPath, bool writable);

    bool SetFileWritableFlag(string path, bool setWritable);

    string StreamingAssetsPath { get; }

    string temporaryCachePath { get; }

    string LibraryPersistentPath { get; }

    string PersistentDataPath { get; }

    /// <summary>
    /// Replaces the file whole: <paramref name="writeTemporary"/> writes the new content (through this adapter) to
    /// the temporary path it is given, which then takes the file's place in one step. A crash or a failure leaves
    /// the old file as it was and no temporary file behind.
    /// </summary>
    void File_WriteAtomically(string path, Action<string> writeTemporary);
}
