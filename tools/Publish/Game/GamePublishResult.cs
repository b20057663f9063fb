namespace Tidepool.Publish.Game;

/// <param name="PackagePath">The application package written.</param>
/// <param name="TreeFolder">The content-server tree.</param>
/// <param name="ResourceVersion">The tree's latest resource version.</param>
public sealed record GamePublishResult(string PackagePath, string TreeFolder, int ResourceVersion);
