using System.Globalization;
using System.Security.Cryptography;

namespace Orvik;

/// <summary>
/// Tells whether a downloaded application package is the one the signed version file announces ("appsize" and
/// "appsha256"), before it goes to the installer.
/// </summary>
internal static class AppPackageCheck
{
    /// <summary>Null when the file has the announced size and SHA-256; otherwise why it is not the package.</summary>
    /// <param name="unannouncedAllowed">The development switch: a version file without the two keys lets any file pass.</param>
    public static string? Problem(string path, long size, string? sha256, bool unannouncedAllowed)
    {
        if (size < 0 || string.IsNullOrEmpty(sha256))
        {
            return unannouncedAllowed ? null : "version.txt announces no appsize and appsha256 for the package";
        }
        try
        {
            var adapter = FileUtils.IOAdapter;
            var length = adapter.File_Size(path, false);
            if (length != size)
            {
                return string.Create(CultureInfo.InvariantCulture, $"the package is {length} bytes, version.txt announces {size}");
            }
            using var stream = adapter.File_OpenRead(path);
            var actual = Convert.ToHexStringLower(SHA256.HashData(stream));
            return string.Equals(actual, sha256, StringComparison.OrdinalIgnoreCase)
                ? null
                : $"the package's SHA-256 is {actual}, version.txt announces {sha256}";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"the package cannot be read: {error.Message}";
        }
    }
}
