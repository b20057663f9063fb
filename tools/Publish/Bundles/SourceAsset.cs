namespace Tidepool.Publish.Bundles;

/// <summary>A layout asset with its source bytes and the references its document makes.</summary>
internal sealed record SourceAsset(LayoutAsset Layout, byte[] Bytes, IReadOnlyList<AssetReference> References);
