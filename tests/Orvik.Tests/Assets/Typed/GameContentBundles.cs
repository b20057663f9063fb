using Tidepool.Publish.Bundles;

namespace Tidepool.Orvik.Tests.Assets.Typed;

/// <summary>The repository's game content built into Android bundles.</summary>
internal static class GameContentBundles
{
    /// <summary>Builds the content under the work folder and copies the bundles into the packaged bundle folder.</summary>
    public static void BuildInto(string workFolder, string bundleFolder)
    {
        var layout = Path.Combine(FindRoot(), "game", "content", "bundles.json");
        var built = BundleBuilder.Build(new BundleBuildOptions { LayoutPath = layout, OutputFolder = Path.Combine(workFolder, "built") }).BundleFolder;
        Directory.CreateDirectory(bundleFolder);
        foreach (var file in Directory.GetFiles(built))
        {
            File.Copy(file, Path.Combine(bundleFolder, Path.GetFileName(file)), overwrite: true);
        }
    }

    public static string FindRoot()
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

    /// <summary>The built GameLogic.dll: the test project builds the game code without referencing it, in the same configuration.</summary>
    public static string BuiltGameLogic()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        return Path.Combine(FindRoot(), "game", "GameLogic", "bin", output.Parent!.Name, output.Name, "GameLogic.dll");
    }
}
