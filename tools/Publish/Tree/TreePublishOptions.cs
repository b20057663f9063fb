using Tidepool.Publish.Code;

namespace Tidepool.Publish.Tree;

/// <summary>What to publish into a content-server tree, and what the version file announces.</summary>
public sealed record TreePublishOptions
{
    /// <summary>The folder of resource files; their paths relative to it are their manifest names.</summary>
    public required string ResourceFolder { get; init; }

    /// <summary>The content-server tree to write into (created when missing; earlier versions are kept).</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The resource version N of this publish (1 or more, not lower than the tree's latest).</summary>
    public required int ResourceVersion { get; init; }

    /// <summary>The platform folder (an operating-system category name such as "Android").</summary>
    public string Platform { get; init; } = "Android";

    /// <summary>The installed client version the resources are for ("1.0.0").</summary>
    public string ClientVersion { get; init; } = "1.0.0";

    /// <summary>The latest application version; none means the client version (no application update).</summary>
    public string? AppVersion { get; init; }

    /// <summary>Where a newer application is (store page or package); empty when there is none.</summary>
    public string AppUrl { get; init; } = "";

    /// <summary>The version file's force-update flag.</summary>
    public bool ForceUpdate { get; init; }

    /// <summary>Open <see cref="AppUrl"/> in the browser or store instead of downloading the package.</summary>
    public bool JumpBrowser { get; init; }

    /// <summary>The manifest's required flag: players must wait for the download to finish.</summary>
    public bool UpdateRequired { get; init; } = true;

    /// <summary>The server list to publish; none keeps the tree's list, or writes a sample when it has none.</summary>
    public string? ServerListFile { get; init; }

    /// <summary>The application package at <see cref="AppUrl"/>: its size and SHA-256 go into the version file.</summary>
    public string? AppPackageFile { get; init; }

    /// <summary>Lets the resource version go below the tree's latest, and marks the rollback as intended in the version file.</summary>
    public bool Rollback { get; init; }

    /// <summary>The folder of the signing key (the code images' key), made on first use.</summary>
    public string KeyFolder { get; init; } = SigningKey.DefaultFolder;
}
