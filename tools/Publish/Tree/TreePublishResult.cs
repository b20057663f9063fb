using Orvik;

namespace Tidepool.Publish.Tree;

/// <summary>What a publish wrote.</summary>
/// <param name="VersionFolder">The folder of the platform and client version.</param>
/// <param name="ManifestPath">The manifest "update_{N}.txt" written.</param>
/// <param name="Items">The manifest's files.</param>
/// <param name="AddedFiles">Stored names ('/'-separated, relative to the version folder) of the files this publish added.</param>
public sealed record TreePublishResult(string VersionFolder, string ManifestPath, IReadOnlyList<UpdateItem> Items, IReadOnlyList<string> AddedFiles);
