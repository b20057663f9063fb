namespace Tidepool.Publish.Tree;

/// <summary>What one publish announces in "version.txt" for one client version and platform.</summary>
/// <param name="ClientVersion">The installed client version the section is for ("1.0.0").</param>
/// <param name="VersionKey">The platform's key ("version_android"; "version" where no platform key applies).</param>
/// <param name="Version">The latest version: application version and resource version ("1.0.0.7").</param>
/// <param name="AppUrl">Where a newer application is ("appurl"); empty when there is none.</param>
/// <param name="Required">The force-update flag ("required").</param>
/// <param name="JumpBrowser">Open the address in the browser or store instead of downloading it ("jumpBrowser").</param>
/// <param name="Rollback">The version is lower than the one before, on purpose ("rollback").</param>
/// <param name="AppPackage">Size and SHA-256 (hex) of the package at the address ("appsize", "appsha256"); none removes them.</param>
public sealed record VersionFileSection(
    string ClientVersion, string VersionKey, string Version, string AppUrl, bool Required, bool JumpBrowser, bool Rollback = false,
    (long Size, string Sha256)? AppPackage = null);
