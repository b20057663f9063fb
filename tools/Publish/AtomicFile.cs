using System.Text;

namespace Tidepool.Publish;

/// <summary>Writes that show a file under its name only once it is complete.</summary>
internal static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => Replace(path, temporary => File.WriteAllText(temporary, text, s_utf8));

    public static void WriteAllBytes(string path, byte[] bytes) => Replace(path, temporary => File.WriteAllBytes(temporary, bytes));

    public static void Copy(string source, string path) => Replace(path, temporary => File.Copy(source, temporary));

    /// <summary>Lets <paramref name="write"/> make the file under a temporary name, then moves it into place.</summary>
    public static void Replace(string path, Action<string> write)
    {
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            write(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
