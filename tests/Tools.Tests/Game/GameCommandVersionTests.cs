/*
 * Publishes a private copy of the game content under changing conditions to see what moves the
 * resource version, the tree, the package and the stamp. xUnit makes a new instance per test, so
 * content, output and keys start fresh, and the constructor itself publishes nothing. The tests on
 * unchanged, edited and re-addressed sources publish twice and compare the two states; the others
 * cover refused input and the server list. Options() has to describe the same publish that _run
 * makes, or the stamp checks would compare unlike things.
 */
using Tidepool.Publish.Cli;
using Tidepool.Publish.Game;
using Tidepool.Tools.Tests.Bundles;

namespace Tidepool.Tools.Tests.Game;

public sealed class GameCommandVersionTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GamePublishRun _run;
    private readonly string _content;

    public GameCommandVersionTests()
    {
        // CopyTo returns a path one level inside the copied content folder, so its parent is what
        // the command needs. Edits go to this copy and leave the repository alone.
        _content = Path.GetDirectoryName(GameContent.CopyTo(_folder))!;
        _run = new GamePublishRun(_content, _folder.Combine("build"), _folder.Combine("keys"));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Publishing_unchanged_sources_again_keeps_the_resource_version_and_the_tree()
    {
        Assert.Equal(PublishCommand.Ok, _run.Publish().Code);
        var tree = TreeSnapshot();

        var (code, output, _) = _run.Publish();

        Assert.Equal(PublishCommand.Ok, code);
        Assert.Contains("resources unchanged: the tree stays at resource version 1", output, StringComparison.Ordinal);
        Assert.Contains("at resource version 1; serve it with --root", output, StringComparison.Ordinal);
        // The snapshot includes write times, so this also fails if a file was rewritten with the
        // same bytes.
        Assert.Equal(tree, TreeSnapshot());
        Assert.True(PublishStamp.IsCurrent(Options(), GamePublishRun.BuiltGameAssembly));
    }

    [Fact]
    public void A_changed_source_makes_a_new_resource_version_in_which_only_the_changed_files_have_new_names()
    {
        Assert.Equal(PublishCommand.Ok, _run.Publish().Code);
        // The two edits take different routes: the title text is packed into the ui.enus bundle,
        // while GLOBAL.txt is published as a file of its own.
        File.AppendAllText(Path.Combine(_content, "ui", "enUS", "title.txt"), " again");
        File.AppendAllText(Path.Combine(_content, "Strings", "enUS", "GLOBAL.txt"), "\n");
        // The stamp must already be out of date after the edit alone, before the second publish
        // runs.
        Assert.False(PublishStamp.IsCurrent(Options(), GamePublishRun.BuiltGameAssembly));

        var (code, output, _) = _run.Publish();

        Assert.Equal(PublishCommand.Ok, code);
        Assert.Contains("published resource version 2", output, StringComparison.Ordinal);
        // Except compares whole "name;size;md5" lines, so what remains is the files of version 2
        // that are new or whose content changed.
        var changed = _run.ManifestFiles(2).Except(_run.ManifestFiles(1)).Select(line => line.Split(';')[0]).Order(StringComparer.Ordinal);
        // The manifest bundle lists every bundle's hash, so it changes with the bundle; the code images' signatures
        // name the resource version, so they are new in every version.
        Assert.Equal(
            ["Android/Android", "Android/ui.enus", "Hotload/GameLogic.dll.bytes.sig", "Hotload/Orvik.dll.bytes.sig", "Strings/enUS/GLOBAL.txt"],
            changed);
        // Except would not show a file that vanished from version 2; the equal counts cover that.
        Assert.Equal(_run.ManifestFiles(1).Count, _run.ManifestFiles(2).Count);
        Assert.True(PublishStamp.IsCurrent(Options(), GamePublishRun.BuiltGameAssembly));
    }

    [Fact]
    public void Another_base_url_changes_the_package_and_the_stamp_but_not_the_tree()
    {
        Assert.Equal(PublishCommand.Ok, _run.Publish().Code);
        var tree = TreeSnapshot();
        // Read before the second publish, which writes its package to the same path.
        var config = _run.PackageEntries()["assets/client.config"];

        // The default options match a publish without --base-url; changing only BaseUrls must make
        // the stamp out of date.
        Assert.False(PublishStamp.IsCurrent(Options() with { BaseUrls = ["http://127.0.0.1:1"] }, GamePublishRun.BuiltGameAssembly));
        Assert.Equal(PublishCommand.Ok, _run.Publish("--base-url", "http://127.0.0.1:1").Code);

        Assert.Equal(tree, TreeSnapshot());
        Assert.NotEqual(config, _run.PackageEntries()["assets/client.config"]);
    }

    [Theory]
    [InlineData("http://127.0.0.1:47800", "nowhere", "content folder not found")]
    [InlineData("ftp://example.org", null, "content-server base URL must be an absolute http or https URL")]
    public void A_publish_that_cannot_go_on_fails_with_one_line_and_leaves_no_stamp_or_tree(string baseUrl, string? content, string message)
    {
        // Each case breaks one thing only: the null content uses the good copy with a bad URL, the
        // other a good URL with a folder that does not exist. Both write to _run.Output, so the
        // checks on the stamp and _run.Tree hold for either.
        var run = content is null ? _run : new GamePublishRun(_folder.Combine(content), _run.Output, _folder.Combine("keys"));

        var (code, _, error) = run.Publish("--base-url", baseUrl);

        Assert.Equal(PublishCommand.Failed, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Single(error.Trim().Split('\n'));
        Assert.False(File.Exists(_folder.Combine("build/publish.stamp")));
        Assert.False(Directory.Exists(_run.Tree));
    }

    [Fact]
    public void The_server_list_names_the_game_server_given_and_only_a_websocket_URL_is_taken()
    {
        // The refused URL must leave no tree behind; the same run object then publishes with a
        // valid one.
        Assert.Equal(PublishCommand.Failed, _run.Publish("--game-server", "http://10.0.0.5:9000/").Code);
        Assert.False(Directory.Exists(_run.Tree));

        Assert.Equal(PublishCommand.Ok, _run.Publish("--game-server", "wss://game.example.com:9000").Code);

        // The address was given without a path and is written with a closing slash. The exact text
        // pins the file's layout too.
        Assert.Equal(
            "[\n  { \"id\": 1, \"name\": \"Local\", \"address\": \"wss://game.example.com:9000/\", \"state\": \"open\" }\n]\n",
            File.ReadAllText(Path.Combine(_run.Tree, "serverlist.txt")));
    }

    /// <summary>
    /// The folders repeat those the constructor gives _run, and BaseUrls stays at its default to
    /// match a Publish() call without extra arguments.
    /// </summary>
    private GamePublishOptions Options() => new()
    {
        ContentFolder = _content,
        OutputFolder = _run.Output,
        GameAssembly = GamePublishRun.BuiltGameAssembly,
        KeyFolder = _folder.Combine("keys"),
    };

    // Every file of the tree with its bytes' digest and write time, so any rewrite shows.
    private List<string> TreeSnapshot() =>
        Directory.EnumerateFiles(_run.Tree, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(path => $"{Path.GetRelativePath(_run.Tree, path)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))} {File.GetLastWriteTimeUtc(path):O}")
            .ToList();
}
