namespace Tidepool.Engine.Assets;

/// <summary>A bundle's table of contents as read.</summary>
internal sealed record BundleContents(string Name, IReadOnlyList<BundleEntry> Entries, IReadOnlyList<string> ScenePaths);
