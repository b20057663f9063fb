/*
 * Loads a bundle's assets from disk and prepares each one for building, in the layout's order. For
 * each asset, Read loads the bytes, holds a texture against its sprite rectangles, turns a
 * readable event source into its asset form and scans the kinds that have references. The first
 * failure ends the whole read with a PublishException whose message starts with the bundle and
 * asset, so a caller gets a full list or none.
 */
using System.Text.Json;
using Tidepool.Engine.Assets;

namespace Tidepool.Publish.Bundles;

/// <summary>Reads the source files of a bundle and the references of its documents.</summary>
internal static class SourceReader
{
    /// <exception cref="PublishException">A source file is missing or unreadable, or a document is not JSON.</exception>
    public static List<SourceAsset> Read(LayoutBundle bundle)
    {
        var assets = new List<SourceAsset>(bundle.Assets.Count);
        foreach (var asset in bundle.Assets)
        {
            var where = $"bundle {bundle.Name}, asset {asset.Name}";
            // Checked apart from the read to give a plainer message; a file that vanishes after
            // this check still ends as a PublishException through the IOException catch below.
            if (!File.Exists(asset.SourcePath))
            {
                throw new PublishException($"{where}: source file not found: {asset.SourcePath}");
            }
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(asset.SourcePath);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                throw new PublishException($"{where}: cannot read {asset.SourcePath}: {error.Message}", error);
            }
            // Check returns null when there is nothing to report, so the pattern matches only on a
            // misfit message.
            if (asset.Kind == AssetKind.Texture && SpriteBounds.Check(bytes, asset.Sprites) is { } misfit)
            {
                throw new PublishException($"{where}: {misfit}");
            }
            // Must come before the scan and the Add below, as both have to see the converted asset
            // and not the hand-edited source.
            if (EventAssetSource.Applies(asset.SourcePath))
            {
                bytes = EventAssetSource.ToAsset(bytes, where);
            }
            IReadOnlyList<AssetReference> references = [];
            if (AssetKinds.HasReferences(asset.Kind))
            {
                try
                {
                    references = AssetReferenceScanner.Scan(bytes, asset.Kind == AssetKind.Material);
                }
                catch (JsonException error)
                {
                    // Parser messages may span lines; they are joined with spaces so that the
                    // error stays on one line.
                    throw new PublishException($"{where}: not a valid JSON document: {error.Message}".ReplaceLineEndings(" "), error);
                }
            }
            assets.Add(new SourceAsset(asset, bytes, references));
        }
        return assets;
    }
}
