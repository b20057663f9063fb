#pragma warning disable IDE1006 // The constants keep the framework's established lower-case names.

namespace Hotload_Splash_AOT;

/// <summary>The installed package: its identifier and the client version that names the update cache folder.</summary>
public static class CurrentBundleVersion
{
    public const string bundleIdentifier = "com.brightfen.tidepool";

    public const string version = "1.0.0";
}
