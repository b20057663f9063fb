/*
 * Locates the repository on disk and derives from it the paths of the game content, the client
 * assembly and the game assembly. The root is searched for once, when the type is first used, and
 * every path builds on it.
 */
using System.Reflection;

namespace Tidepool.EndToEnd.Harness;

/// <summary>The repository the tests run in: the game's sources and the builds of the client and the game code.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string ContentFolder => Path.Combine(Root, "game", "content");

    public static string ClientAssembly => Path.Combine(Root, "src", "Client", BuildOutputFolder, "Tidepool.Client.dll");

    public static string GameAssembly => Path.Combine(Root, "game", "GameLogic", BuildOutputFolder, "GameLogic.dll");

    /// <summary>
    /// The build writes this folder into the test assembly as metadata; Single throws if the key is
    /// absent or given twice.
    /// </summary>
    private static string BuildOutputFolder =>
        typeof(Repository).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "BuildOutputFolder").Value!;

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the solution file.
    /// </summary>
    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidepool.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("the tests are not inside the repository");
    }
}
