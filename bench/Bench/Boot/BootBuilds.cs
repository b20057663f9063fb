using System.Reflection;
using Tidepool.Publish.Client;

namespace Tidepool.Bench.Boot;

/// <summary>The builds the boot benchmark runs and publishes, found in the repository the bench was built from.</summary>
internal sealed class BootBuilds(string root)
{
    private const string MarkerFileName = "Tidepool.slnx";

    /// <summary>The repository's top folder.</summary>
    public string Root => root;

    public string ContentFolder => Path.Combine(root, "game", "content");

    public string ClientProject => Path.Combine(root, "src", "Client", "Client.csproj");

    public string ClientBuildFolder => Path.Combine(root, "src", "Client", BuildOutputFolder);

    public string ClientAssembly => Path.Combine(ClientBuildFolder, ClientCommand.AssemblyFileName);

    public string GameAssembly => Path.Combine(root, "game", "GameLogic", BuildOutputFolder, "GameLogic.dll");

    public string EmptyAssembly => Path.Combine(root, "bench", "EmptyProgram", BuildOutputFolder, "Tidepool.EmptyProgram.dll");

    public string FetchOnceProject => Path.Combine(root, "bench", "FetchOnceProgram", "FetchOnceProgram.csproj");

    public string FetchOnceAssembly => Path.Combine(root, "bench", "FetchOnceProgram", BuildOutputFolder, "Tidepool.FetchOnceProgram.dll");

    /// <summary>The configuration the bench, and with it the client and GameLogic, was built in.</summary>
    public static string Configuration => typeof(BootBuilds).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;

    private static string BuildOutputFolder =>
        typeof(BootBuilds).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "BuildOutputFolder").Value!;

    /// <summary>The repository above the bench's own files; null when it is not in one.</summary>
    public static BootBuilds? Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, MarkerFileName)))
            {
                return new BootBuilds(folder.FullName);
            }
        }
        return null;
    }

    /// <summary>
    /// Publishes the client into <paramref name="folder"/> the way the launcher does, in the configuration of the
    /// GameLogic build the game is published from.
    /// </summary>
    /// <returns>How to start it.</returns>
    /// <exception cref="Publish.PublishException">The publish failed.</exception>
    public ClientCommand PublishClient(string folder)
    {
        new ClientPublisher().Publish(new ClientPublishOptions
        {
            ProjectPath = ClientProject,
            BuildFolder = ClientBuildFolder,
            Configuration = Configuration,
            OutputFolder = folder,
        }, _ => { });
        return ClientCommand.In(folder);
    }

    /// <summary>Publishes the one-fetch program into <paramref name="folder"/> precompiled as the client is, so it starts the same way.</summary>
    /// <returns>Its executable.</returns>
    /// <exception cref="Publish.PublishException">The publish failed.</exception>
    public string PublishFetchOnce(string folder)
    {
        DotnetPublish.Run(new ClientPublishOptions
        {
            ProjectPath = FetchOnceProject,
            BuildFolder = Path.GetDirectoryName(FetchOnceAssembly)!,
            Configuration = Configuration,
            OutputFolder = folder,
        }, _ => { });
        var executable = Path.Combine(folder, Path.GetFileNameWithoutExtension(FetchOnceAssembly) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        return File.Exists(executable) ? executable : throw new Publish.PublishException($"the publish wrote no {Path.GetFileName(executable)} into {folder}");
    }

    /// <summary>The first build that is missing, or null when all are there.</summary>
    public string? Missing() => new[] { ClientAssembly, GameAssembly, EmptyAssembly, FetchOnceAssembly }.FirstOrDefault(path => !File.Exists(path));
}
