using System.Reflection;
using Tidepool.Publish.Client;

namespace Tidepool.Play;

/// <summary>The places in the repository the launcher uses: sources, build outputs and the publish folder.</summary>
internal sealed class RepositoryLayout(string root)
{
    public const string MarkerFileName = "Tidepool.slnx";

    public string Root { get; } = root;

    /// <summary>The sample game: its code (GameLogic/), content and package's own files.</summary>
    public string GameFolder => Path.Combine(Root, "game");

    public string ContentFolder => Path.Combine(GameFolder, "content");

    public string DefaultOutputFolder => Path.Combine(Root, "build");

    public string ClientProject => Path.Combine(Root, "src", "Client", "Client.csproj");

    public string ClientBuildFolder => Path.Combine(Root, "src", "Client", BuildOutputFolder);

    public string ClientAssembly => Path.Combine(ClientBuildFolder, ClientCommand.AssemblyFileName);

    public string GameAssembly => Path.Combine(Root, "game", "GameLogic", BuildOutputFolder, "GameLogic.dll");

    public string GameServerAssembly => Path.Combine(Root, "tools", "GameServer", BuildOutputFolder, "Tidepool.GameServer.dll");

    /// <summary>The configuration the launcher, and with it the client and GameLogic, was built in.</summary>
    public static string Configuration => typeof(RepositoryLayout).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;

    private static string BuildOutputFolder =>
        typeof(RepositoryLayout).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "BuildOutputFolder").Value!;

    /// <summary>The repository above the launcher's own files, else above the current folder; null when neither is in one.</summary>
    public static RepositoryLayout? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, MarkerFileName)))
                {
                    return new RepositoryLayout(folder.FullName);
                }
            }
        }
        return null;
    }
}
