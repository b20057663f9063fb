namespace Tidepool.Engine.Assets;

/// <summary>One bundle as the manifest lists it: name, content hash, direct dependencies, and its variant (null when it has none).</summary>
public sealed record ManifestBundle(string Name, string ContentHash, IReadOnlyList<string> Dependencies, string? Variant = null)
{
    /// <summary>The entry for a written bundle, its hash taken from its bytes.</summary>
    public static ManifestBundle For(string name, byte[] bundleBytes, IEnumerable<string>? dependencies = null, string? variant = null) =>
        new(name, BundleManifest.HashOf(bundleBytes), dependencies?.ToArray() ?? [], variant);
}
