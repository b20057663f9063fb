namespace Tidepool.Publish.Bundles;

/// <summary>A written bundle: its name as the manifest lists it, content hash, variant, direct dependencies and asset pack.</summary>
public sealed record BuiltBundle(string Name, string ContentHash, string? Variant, IReadOnlyList<string> Dependencies, string Pack, string FilePath);
