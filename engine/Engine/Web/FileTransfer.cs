/*
 * Loads a whole file into memory and reports it as a transfer with status 200, the form an HTTP
 * answer takes.
 */
namespace Tidepool.Engine.Web;

/// <summary>Reads a local file for a file:// URL.</summary>
internal static class FileTransfer
{
    public static TransferResult Read(string path, TransferProgress progress)
    {
        byte[] bytes;
        try
        {
            // A missing, locked or malformed path becomes a failed result, with no progress
            // reported.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return TransferResult.Failed(WebErrors.CannotOpenFile(path));
        }
        progress.SetExpected(bytes.Length);
        progress.AddReceived(bytes.Length);
        return new TransferResult(200, null, bytes, null);
    }
}
