using System.IO.Compression;
using Tidepool.Publish.Cli;
using Tidepool.Tools.Tests.Bundles;

namespace Tidepool.Tools.Tests.Game;

/// <summary>Runs the "game" command on a content folder into an output folder, with the repository's built GameLogic and a test key.</summary>
internal sealed class GamePublishRun(string content, string output, string keyFolder)
{
    /// <summary>The GameLogic.dll the repository's build made (the tests build it through their project references).</summary>
    public static string BuiltGameAssembly { get; } = Path.Combine(
        GameContent.Root, "game", "GameLogic", Path.GetRelativePath(Path.Combine(GameContent.Root, "tests", "Tools.Tests"), AppContext.BaseDirectory), "GameLogic.dll");

    public string Output { get; } = output;

    public string Tree => Path.Combine(Output, "tree");

    public string VersionFolder => Path.Combine(Tree, "Android", "1.0.0");

    /// <summary>Builds GameLogic through the SDK instead of taking the built one.</summary>
    public bool BuildGame { get; init; }

    public (int Code, string Output, string Error) Publish(params string[] extra)
    {
        var outputText = new StringWriter();
        var error = new StringWriter();
        string[] assembly = BuildGame ? [] : ["--assembly", BuiltGameAssembly];
        string[] args = ["game", "--content", content, "--out", Output, .. assembly, "--key-folder", keyFolder, .. extra];
        var code = PublishCommand.Run(args, outputText, error, terminal: false);
        return (code, outputText.ToString(), error.ToString());
    }

    /// <summary>Name → bytes of every entry of the written application package.</summary>
    public Dictionary<string, byte[]> PackageEntries()
    {
        using var archive = ZipFile.OpenRead(Path.Combine(Output, "Tidepool.apk"));
        return archive.Entries.ToDictionary(entry => entry.FullName, entry =>
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        });
    }

    /// <summary>The manifest lines ("name;size;md5") of a resource version, without its flags.</summary>
    public List<string> ManifestFiles(int resourceVersion) =>
        File.ReadAllLines(Path.Combine(VersionFolder, $"update_{resourceVersion}.txt")).Where(line => !line.StartsWith("flag;", StringComparison.Ordinal)).ToList();
}
