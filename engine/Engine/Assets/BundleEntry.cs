namespace Tidepool.Engine.Assets;

/// <summary>One asset as the table of contents lists it; <see cref="Offset"/> counts from the start of the data section.</summary>
public sealed record BundleEntry(string Name, AssetKind Kind, long Offset, long Length, IReadOnlyList<SubAssetEntry> SubAssets);
