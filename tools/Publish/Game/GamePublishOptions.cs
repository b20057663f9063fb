using Tidepool.Publish.Code;
using Tidepool.Publish.Tree;

namespace Tidepool.Publish.Game;

/// <summary>What the game publish reads and writes: the game's sources, the output folder and the addresses the client is built for.</summary>
public sealed record GamePublishOptions
{
    public const string DefaultBaseUrl = "http://127.0.0.1:47800";
    public const string DefaultErrorReportUrl = "http://127.0.0.1:47900";

    /// <summary>The content folder (game/content): bundles.json, Strings/ and client.config.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The folder everything is written under (build/).</summary>
    public required string OutputFolder { get; init; }

    /// <summary>The application package's own files; by default game/package beside the content folder.</summary>
    public string? PackageFolder { get; init; }

    /// <summary>The built GameLogic.dll; none builds the GameLogic project beside the content folder.</summary>
    public string? GameAssembly { get; init; }

    /// <summary>Content-server base URLs the packaged client.config names.</summary>
    public IReadOnlyList<string> BaseUrls { get; init; } = [DefaultBaseUrl];

    /// <summary>The game server the published server list names (ws:// or wss://).</summary>
    public string GameServerUrl { get; init; } = SampleServerList.DefaultGameServerUrl;

    /// <summary>The error-report collector the packaged client.config names (reports go to its "/submit/").</summary>
    public string ErrorReportUrl { get; init; } = DefaultErrorReportUrl;

    public string Platform { get; init; } = "Android";

    public string ClientVersion { get; init; } = "1.0.0";

    /// <summary>The folder of the code signing key, made on first use.</summary>
    public string KeyFolder { get; init; } = SigningKey.DefaultFolder;

    public string PackageFolderPath => Path.GetFullPath(PackageFolder ?? Path.Combine(ContentFolder, "..", "package"));

    public string GameProjectPath => Path.GetFullPath(Path.Combine(ContentFolder, "..", "GameLogic", "GameLogic.csproj"));
}
