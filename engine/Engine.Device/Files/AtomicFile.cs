using System.Text;

namespace Tidepool.Engine.Device;

/// <summary>
/// Writes that show a file under its name only once it is complete: the new content goes to a temporary file
/// beside the target, which is then moved over the target in one step. A crash or a failed write leaves the
/// old file as it was; a failure also removes the temporary file.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => Replace(path, temporary => File.WriteAllText(temporary, text, s_utf8));

    public static void WriteAllBytes(string path, byte[] bytes) => Replace(path, temporary => File.WriteAllBytes(temporary, bytes));

    public static void Copy(string source, string path) => Replace(path, temporary => File.Copy(source, temporary));

    /// <summary>
    /// Lets <paramref name="writeTemporary"/> make the new file under a temporary name of its own (unique, so
    /// that two writers of one file never share it), then moves it over <paramref name="path"/>.
    /// </summary>
    /// <exception cref="IOException">The write or the move failed; the target is untouched.</exception>
    public static void Replace(string path, Action<string> writeTemporary)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(writeTemporary);
        var temporary = TemporaryPathFor(path);
        try
        {
            writeTemporary(temporary);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
        MoveIntoPlace(temporary, path);
    }

    /// <summary>Moves a finished <paramref name="temporary"/> file over <paramref name="path"/>; when the move fails
    /// the temporary file is removed and the error is raised.</summary>
    public static void MoveIntoPlace(string temporary, string path)
    {
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>A name beside <paramref name="path"/> that no other write uses.</summary>
    public static string TemporaryPathFor(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    // The original error is the one worth reporting; a temporary file that cannot be removed either is left.
    private static void DeleteQuietly(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
        }
    }
}
