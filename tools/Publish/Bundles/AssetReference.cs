namespace Tidepool.Publish.Bundles;

/// <summary>A document's reference to an asset: its name and the bundle it is in (null: the document's own bundle).</summary>
public sealed record AssetReference(string Asset, string? Bundle);
