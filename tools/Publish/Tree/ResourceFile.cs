using Orvik;

namespace Tidepool.Publish.Tree;

/// <summary>A resource file to publish: where it is and its manifest entry.</summary>
public sealed record ResourceFile(string SourcePath, UpdateItem Item);
