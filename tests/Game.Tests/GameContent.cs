using System.IO.Compression;
using Tidepool.Publish.Bundles;

namespace Tidepool.Game.Tests;

/// <summary>The game's content as a published build has it: its bundles, built once per run, and an application package with its string tables.</summary>
internal static class GameContent
{
    private static readonly Lazy<string> s_bundles = new(BuildBundles);

    public static string Folder { get; } = Path.Combine(FindRoot(), "game", "content");

    /// <summary>The folder of the game's built bundles, shared by every test of the run.</summary>
    public static string Bundles => s_bundles.Value;

    /// <summary>Writes an application package holding the string tables and the configuration files, as the publisher does.</summary>
    public static void WritePackage(string path)
    {
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        var strings = Path.Combine(Folder, "Strings");
        foreach (var file in Directory.GetFiles(strings, "*.txt", SearchOption.AllDirectories))
        {
            archive.CreateEntryFromFile(file, "assets/Strings/" + Path.GetRelativePath(strings, file).Replace('\\', '/'));
        }
        foreach (var config in new[] { "client.config", "log.config" })
        {
            archive.CreateEntryFromFile(Path.Combine(Folder, config), "assets/" + config);
        }
    }

    private static string BuildBundles()
    {
        var output = Directory.CreateTempSubdirectory("game-tests-bundles-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(output, recursive: true);
        return BundleBuilder.Build(new BundleBuildOptions { LayoutPath = Path.Combine(Folder, "bundles.json"), OutputFolder = output }).BundleFolder;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "game", "content", "bundles.json")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("game/content not found above " + AppContext.BaseDirectory);
    }
}
