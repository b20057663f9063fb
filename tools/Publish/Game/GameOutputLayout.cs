namespace Tidepool.Publish.Game;

/// <summary>Where the game publish puts things under its output folder.</summary>
public static class GameOutputLayout
{
    public const string PackageFileName = "Tidepool.apk";
    public const string StampFileName = "publish.stamp";

    /// <summary>The bundle builder's output ("bundles/{platform}/" and "packs/").</summary>
    public static string BundleWork(string output) => Path.Combine(output, "work");

    /// <summary>The resource folder: bundles under "{platform}/", "Hotload/" and "Strings/", as the update cache holds them.</summary>
    public static string Resources(string output) => Path.Combine(output, "resources");

    /// <summary>The content-server tree.</summary>
    public static string Tree(string output) => Path.Combine(output, "tree");

    public static string Package(string output) => Path.Combine(output, PackageFileName);

    public static string Stamp(string output) => Path.Combine(output, StampFileName);
}
