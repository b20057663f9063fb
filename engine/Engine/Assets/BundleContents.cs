namespace Tidepool.Engine.Assets;

/// <summary>
/// A bundle's table of contents as read, with its lookups by full name and by file name without folder and extension
/// (both ignoring case; the first entry wins a short name), made where the table is read rather than on the thread
/// that publishes the bundle.
/// </summary>
internal sealed record BundleContents(
    string Name,
    IReadOnlyList<BundleEntry> Entries,
    IReadOnlyList<string> ScenePaths,
    Dictionary<string, int> ByName,
    Dictionary<string, int> ByShortName,
    string[] AllAssetNames);
