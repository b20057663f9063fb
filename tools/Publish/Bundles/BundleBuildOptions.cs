namespace Tidepool.Publish.Bundles;

/// <summary>What to build: the layout file, where to write, and for which platform.</summary>
public sealed record BundleBuildOptions
{
    /// <summary>The layout file (game/content/bundles.json); source paths in it are relative to its folder.</summary>
    public required string LayoutPath { get; init; }

    /// <summary>Bundles go to "{output}/bundles/{platform}/", asset packs to "{output}/packs/".</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The platform; its name is the manifest bundle's name.</summary>
    public string Platform { get; init; } = "Android";

    /// <summary>Give bundle file names a content-hash suffix; by default only for the web platform.</summary>
    public bool? HashSuffix { get; init; }
}
