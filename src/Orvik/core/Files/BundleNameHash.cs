using System.Text.RegularExpressions;

namespace Orvik;

/// <summary>The content-hash suffix ("_" and 32 letters or digits) that bundle names carry on the web platform.</summary>
internal static partial class BundleNameHash
{
    /// <summary>The name with its first hash suffix taken out.</summary>
    public static string Remove(string name) => Suffix().Replace(name, "", 1);

    // Generated at build time: a regex compiled at run time costs milliseconds at start-up.
    [GeneratedRegex("_[A-Za-z0-9]{32}")]
    private static partial Regex Suffix();
}
