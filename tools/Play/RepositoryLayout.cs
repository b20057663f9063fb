using System.Reflection;

namespace Tidepool.Play;

/// <summary>The places in the repository the launcher uses: sources, build outputs and the publish folder.</summary>
internal sealed class RepositoryLayout(string root)
{
    public const string MarkerFileName = "Tidepool.slnx";

    public string Root { get; } = root;

    public string ContentFolder => Path.Combine(Root, "game", "content");

    public string DefaultOutputFolder => Path.Combine(Root, "build");

    public string ClientAssembly => Path.Combine(Root, "src", "Client", BuildOutputFolder, "Tidepool.Client.dll");

    public string GameAssembly => Path.Combine(Root, "game", "GameLogic", BuildOutputFolder, "GameLogic.dll");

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
