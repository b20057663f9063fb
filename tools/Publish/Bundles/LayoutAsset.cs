using Tidepool.Engine.Assets;

namespace Tidepool.Publish.Bundles;

/// <summary>One asset of a bundle as the layout names it: its name in the bundle, its source file, kind and sprites.</summary>
public sealed record LayoutAsset(string Name, string SourcePath, AssetKind Kind, IReadOnlyList<SubAssetEntry> Sprites);
