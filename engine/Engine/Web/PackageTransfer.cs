/*
 * Answers from the package that is already open: the path in the URL is only compared with that
 * package's, never opened. Success and a missing entry take the form of HTTP answers, 200 and 404.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Engine.Web;

/// <summary>Reads an entry under assets/ of the opened application package for a jar: URL.</summary>
internal static class PackageTransfer
{
    private const string AssetsFolder = "assets/";

    public static TransferResult Read(ApplicationPackage? package, string packagePath, string entryName, TransferProgress progress)
    {
        if (package is null || !IsSameFile(packagePath, package.FilePath))
        {
            return TransferResult.Failed(WebErrors.NotApplicationPackage(packagePath));
        }
        // The prefix test is case-sensitive and runs first, so "Assets/a.txt" gets 404 without a
        // lookup in the package.
        if (!entryName.StartsWith(AssetsFolder, StringComparison.Ordinal) || !package.TryReadEntry(entryName, out var bytes))
        {
            return TransferResult.Failed(WebErrors.HttpStatus(404, "Not Found"), 404);
        }
        progress.SetExpected(bytes.Length);
        progress.AddReceived(bytes.Length);
        return new TransferResult(200, null, bytes, null);
    }

    private static bool IsSameFile(string path, string packagePath)
    {
        try
        {
            var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            // Full paths let relative or dotted spellings of one file match, such as "/x/../app"
            // and "/app"; links are not resolved.
            return string.Equals(Path.GetFullPath(path), Path.GetFullPath(packagePath), comparison);
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
