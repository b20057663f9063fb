namespace Tidepool.Publish.Bundles;

/// <summary>What a build wrote: the bundles (manifest bundle last), the folder that holds them, and the asset pack files.</summary>
public sealed record BundleBuildResult(IReadOnlyList<BuiltBundle> Bundles, string BundleFolder, string ResourceFolder, IReadOnlyList<string> PackFiles);
