/*
 * Exercises the path from a saved file to a published version. GameWatcher records file events in
 * a ChangeDebouncer, which hands over a burst of paths once the quiet time has passed, and
 * WatchPublisher publishes that burst. The constructor copies the game into a temporary folder and
 * publishes it once, so the tests start from version 1 and look for a version 2 or its absence.
 * The debouncer runs on a fake clock that moves only when a test advances it, while real file
 * events are awaited on the real clock.
 */
using Microsoft.Extensions.Time.Testing;
using Tidepool.Play.Watch;
using Tidepool.Publish;
using Tidepool.Publish.Game;
using Tidepool.Tools.Tests.Bundles;
using Tidepool.Tools.Tests.Game;

namespace Tidepool.Tools.Tests.Play.Watch;

/// <summary>The watch loop's file watcher, debounce and publish, on a copy of the game's content with the real publisher.</summary>
public sealed class WatchPublishTests : IDisposable
{
    /// <summary>
    /// Measured on the fake clock, so its length costs a test no real waiting.
    /// </summary>
    private static readonly TimeSpan s_quiet = TimeSpan.FromMilliseconds(150);
    /// <summary>
    /// Measured on the real clock, as the limit after which a wait for file events or a burst fails
    /// instead of hanging.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();
    private readonly FakeTimeProvider _time = new();
    private readonly GamePublishOptions _options;
    private readonly List<string> _log = [];

    public WatchPublishTests()
    {
        GameContent.CopyTo(_folder);
        ResourceFolderBuilder.CopyFolder(Path.Combine(GameContent.Root, "game", "package"), _folder.Combine("game/package"));
        _options = new GamePublishOptions
        {
            ContentFolder = _folder.Combine("game/content"),
            OutputFolder = _folder.Combine("build"),
            GameAssembly = GamePublishRun.BuiltGameAssembly,
            KeyFolder = _folder.Combine("keys"),
        };
        // The options name no resource version. This first publish writes update_1.txt, the
        // baseline that the tests compare with.
        GamePublisher.Publish(_options, _ => { });
    }

    private string GameFolder => _folder.Combine("game");

    private GamePublishRun Tree => new(_options.ContentFolder, _options.OutputFolder, _options.KeyFolder);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_burst_of_saves_is_one_change_published_as_a_new_version_that_differs_only_in_the_saved_files()
    {
        using var changes = new ChangeDebouncer(s_quiet, _time);
        using var watcher = new GameWatcher(GameFolder, changes, _log.Add);
        var english = _folder.Combine("game/content/Strings/enUS/GLOBAL.txt");
        var thai = _folder.Combine("game/content/Strings/thTH/GLOBAL.txt");

        File.AppendAllText(english, "WATCH_ONE\tone\n");
        File.AppendAllText(thai, "WATCH_ONE\tหนึ่ง\n");
        File.AppendAllText(english, "WATCH_TWO\ttwo\n");
        // Events arrive from the operating system in their own time, so the fake clock must stand
        // still until both paths are recorded. Three appends to two files leave two pending paths,
        // since a path counts once.
        await WaitUntil(() => changes.PendingCount == 2);
        var change = changes.NextAsync(CancellationToken.None);
        Assert.False(change.IsCompleted);
        _time.Advance(s_quiet);
        var burst = await change.AsTask().WaitAsync(s_patience);

        Assert.Equal([english, thai], burst.Paths.Order(StringComparer.Ordinal));
        Assert.False(burst.TouchesCode(GameFolder));
        // The burst was taken whole, so a second wait finds nothing left and stays open.
        Assert.False(changes.NextAsync(CancellationToken.None).IsCompleted);
        Assert.True(new WatchPublisher(_options, GameFolder, _log.Add).Publish(burst));
        // Except compares whole manifest lines, so a file shows up when its size or hash differs.
        // The equal counts below then rule out an added or dropped file.
        var before = Tree.ManifestFiles(1);
        var after = Tree.ManifestFiles(2);
        // The code images' signatures name the resource version, so they are new in every version.
        Assert.Equal(
            ["Hotload/GameLogic.dll.bytes.sig", "Hotload/Orvik.dll.bytes.sig", "Strings/enUS/GLOBAL.txt", "Strings/thTH/GLOBAL.txt"],
            after.Except(before).Select(line => line.Split(';')[0]).Order(StringComparer.Ordinal));
        Assert.Equal(before.Count, after.Count);
    }

    [Fact]
    public async Task Each_event_within_the_quiet_time_starts_it_again()
    {
        using var changes = new ChangeDebouncer(s_quiet, _time);
        // One millisecond short, 149 ms. "a" is recorded at 0 and "b" at 149, so at 298 only 149
        // ms have passed since "b" and the change is still open; at 299 it completes with both
        // paths.
        var almost = s_quiet - TimeSpan.FromMilliseconds(1);

        changes.Record("a");
        _time.Advance(almost);
        changes.Record("b");
        _time.Advance(almost);
        var change = changes.NextAsync(CancellationToken.None);
        Assert.False(change.IsCompleted);
        _time.Advance(TimeSpan.FromMilliseconds(1));

        Assert.True(change.IsCompleted);
        Assert.Equal(["a", "b"], (await change).Paths);
    }

    [Fact]
    public void A_save_that_changes_nothing_the_client_loads_publishes_no_new_version()
    {
        var english = _folder.Combine("game/content/Strings/enUS/GLOBAL.txt");
        // Rewrites the same bytes, which is a save for a file watcher but leaves the content hash
        // as it was.
        File.WriteAllBytes(english, File.ReadAllBytes(english));

        var restart = new WatchPublisher(_options, GameFolder, _log.Add).Publish(new SourceChanges([english]));

        Assert.False(restart);
        Assert.False(File.Exists(Path.Combine(Tree.VersionFolder, "update_2.txt")));
    }

    [Fact]
    public void A_publish_that_fails_says_why_and_leaves_the_published_version_alone()
    {
        var layout = _folder.Combine("game/content/bundles.json");
        File.WriteAllText(layout, "{ not json");
        // Read before the failing publish, so the last assertion can show that the manifest kept
        // its text.
        var manifest = File.ReadAllText(Path.Combine(Tree.VersionFolder, "update_1.txt"));

        var error = Assert.Throws<PublishException>(() => new WatchPublisher(_options, GameFolder, _log.Add).Publish(new SourceChanges([layout])));

        Assert.Contains("bundles.json", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Tree.VersionFolder, "update_2.txt")));
        Assert.Equal(manifest, File.ReadAllText(Path.Combine(Tree.VersionFolder, "update_1.txt")));
    }

    [Theory]
    [InlineData("content/Strings/enUS/GLOBAL.txt", true, false)]
    [InlineData("content/textures/hero.png", true, false)]
    [InlineData("package/res/icon.png", true, false)]
    [InlineData("GameLogic/FirstScreen/MainScreen.cs", true, true)]
    [InlineData("GameLogic/GameLogic.csproj", true, true)]
    [InlineData("GameLogic/bin/Debug/net10.0/GameLogic.dll", false, true)]
    [InlineData("GameLogic/obj/project.assets.json", false, true)]
    [InlineData("content/Strings/enUS/.GLOBAL.txt.swp", false, false)]
    [InlineData("content/Strings/enUS/GLOBAL.txt~", false, false)]
    [InlineData("../outside.txt", false, false)]
    public void Build_output_and_editor_files_are_not_sources_and_only_GameLogic_is_code(string relative, bool source, bool code)
    {
        // GetFullPath resolves the "..", so the outside.txt case becomes a path beside the game
        // folder. The two checks are independent: a file under GameLogic/bin is no source, yet
        // TouchesCode still counts it because it lies under GameLogic.
        var path = Path.GetFullPath(Path.Combine(GameFolder, relative));

        Assert.Equal(source, SourceChanges.IsSource(GameFolder, path));
        Assert.Equal(code, new SourceChanges([path]).TouchesCode(GameFolder));
    }

    private static async Task WaitUntil(Func<bool> condition)
    {
        // When the time runs out, the token makes Task.Delay throw, which fails the test where an
        // unmet condition would otherwise loop forever.
        using var patience = new CancellationTokenSource(s_patience);
        while (!condition())
        {
            await Task.Delay(10, patience.Token);
        }
    }
}
