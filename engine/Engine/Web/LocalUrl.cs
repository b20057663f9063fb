namespace Tidepool.Engine.Web;

/// <summary>Reads the local path out of file:// URLs and jar:file://PACKAGE!/ENTRY URLs.</summary>
internal static class LocalUrl
{
    private const string FilePrefix = "file:";
    private const string JarPrefix = "jar:file:";
    private const string EntrySeparator = "!/";

    public static bool TryParseFile(string url, out string path)
    {
        path = "";
        if (!url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        path = ToLocalPath(url[FilePrefix.Length..]);
        return true;
    }

    public static bool TryParseJar(string url, out string packagePath, out string entryName)
    {
        packagePath = "";
        entryName = "";
        if (!url.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var separator = url.IndexOf(EntrySeparator, JarPrefix.Length, StringComparison.Ordinal);
        if (separator < 0)
        {
            return false;
        }
        packagePath = ToLocalPath(url[JarPrefix.Length..separator]);
        entryName = url[(separator + EntrySeparator.Length)..];
        return true;
    }

    // "//", "///" or "/" before an absolute path all mean the same local file; paths are taken literally (no unescaping).
    private static string ToLocalPath(string urlPath)
    {
        var path = urlPath.TrimStart('/');
        return OperatingSystem.IsWindows() && Path.IsPathRooted(path) ? path : "/" + path;
    }
}
