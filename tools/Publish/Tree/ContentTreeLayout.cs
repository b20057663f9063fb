using System.Globalization;
using System.Text.RegularExpressions;
using Orvik;

namespace Tidepool.Publish.Tree;

/// <summary>
/// Names and places in a content-server tree, as the client requests them: "version.txt" and "serverlist.txt"
/// at the root, and per platform and client version the manifest "update_{N}.txt" and every resource file
/// stored under its name with "_" and the first characters of its MD5 before the last '.'.
/// </summary>
public static partial class ContentTreeLayout
{
    public const string VersionFileName = "version.txt";
    public const string ServerListFileName = "serverlist.txt";
    public const string ManifestBaseName = "update.txt";
    public const int Md5TagLength = 7;

    /// <summary>The platform folder names the client may ask for.</summary>
    public static IReadOnlyList<string> Platforms { get; } = Enum.GetNames<OSCategory>();

    /// <summary>"update_{N}.txt".</summary>
    public static string ManifestFileName(int resourceVersion) =>
        TaggedFileName(ManifestBaseName, resourceVersion.ToString(CultureInfo.InvariantCulture));

    /// <summary>The name a resource file is stored and requested under: "ui/atlas_0cc175b.bundle".</summary>
    public static string StoredFileName(UpdateItem item) => TaggedFileName(item.fileName, item.md5[..Md5TagLength]);

    /// <summary>Inserts "_" and the tag before the last '.' of the name, or appends them when there is no '.'.</summary>
    public static string TaggedFileName(string fileName, string tag)
    {
        var dot = fileName.LastIndexOf('.');
        return dot < 0 ? $"{fileName}_{tag}" : $"{fileName[..dot]}_{tag}{fileName[dot..]}";
    }

    /// <summary>The folder that holds one client version's manifests and files: "{root}/{platform}/{clientVersion}".</summary>
    public static string VersionFolder(string root, string platform, string clientVersion) => Path.Combine(root, platform, clientVersion);

    /// <summary>The version-file key that holds the latest version for a platform.</summary>
    public static string VersionKey(string platform) => platform switch
    {
        nameof(OSCategory.Android) => "version_android",
        nameof(OSCategory.iOS) => "version_ios",
        nameof(OSCategory.WebGL) => "version_webgl",
        _ => "version",
    };

    /// <summary>The highest N of the "update_{N}.txt" files in a version folder, or 0 when there is none.</summary>
    public static int LatestResourceVersion(string versionFolder)
    {
        if (!Directory.Exists(versionFolder))
        {
            return 0;
        }
        var latest = 0;
        foreach (var path in Directory.EnumerateFiles(versionFolder, "update_*.txt"))
        {
            var match = ManifestName().Match(Path.GetFileName(path));
            if (match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            {
                latest = Math.Max(latest, version);
            }
        }
        return latest;
    }

    [GeneratedRegex(@"^update_([0-9]+)\.txt$")]
    private static partial Regex ManifestName();
}
