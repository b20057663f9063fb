namespace Tidepool.Publish.Bundles;

/// <summary>One bundle to build: its file name, its language variant (null when it has none) and its assets in order.</summary>
public sealed record LayoutBundle(string Name, string? Variant, IReadOnlyList<LayoutAsset> Assets);
