using System.Collections;
using Orvik;

namespace Hotload_Splash_AOT;

/// <summary>Reading a resource file whose failure is reported instead of ending the routine with an exception.</summary>
internal static class ResourceRead
{
    /// <summary>A routine that reads the text at the relative path; a read that fails goes to <paramref name="failed"/> with the reason.</summary>
    public static IEnumerator Run(string relativePath, Action<string> read, Action<string> failed) =>
        Guard(FileUtils.LoadWWW_ByRelative(relativePath, read), failed);

    /// <summary>A routine that reads the bytes at the relative path; a read that fails goes to <paramref name="failed"/> with the reason.</summary>
    public static IEnumerator Run(string relativePath, Action<byte[]> read, Action<string> failed) =>
        Guard(FileUtils.LoadWWW_ByRelative(relativePath, read), failed);

    private static IEnumerator Guard(IEnumerator read, Action<string> failed)
    {
        while (true)
        {
            try
            {
                if (!read.MoveNext())
                {
                    yield break;
                }
            }
            catch (IOException error)
            {
                failed(error.Message);
                yield break;
            }
            yield return read.Current;
        }
    }
}
