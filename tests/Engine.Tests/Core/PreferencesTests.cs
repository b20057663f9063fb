/*
 * Checks that preferences outlive the player that set them and that a damaged file does not stop a
 * new player from starting. The tests work on real files in a temporary folder, and a restart is
 * played out by building a second player over the same folder.
 */
using Tidepool.Engine.Device;
using Tidepool.Engine.Loop;

namespace Tidepool.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, while players within
    /// one test share it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidepool-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Values_set_during_a_frame_survive_a_restart()
    {
        // The block disposes the first player before the second one starts and reads the folder.
        using (var first = Start())
        {
            first.Preferences.SetInt("PREFERRED_CDN_INDEX", 2);
            first.Preferences.SetString("Locale", "thTH");
            first.RunFrame();
        }
        using var second = Start();
        Assert.Equal(2, second.Preferences.GetInt("PREFERRED_CDN_INDEX"));
        Assert.Equal("thTH", second.Preferences.GetString("Locale"));
    }

    [Fact]
    public void A_corrupt_file_starts_empty_is_kept_aside_and_is_reported_once()
    {
        var folders = DataFolders.Create(new DeviceProfile(), _root);
        var file = Path.Combine(folders.PersistentData, StoredPreferences.DefaultFileName);
        // Written before the player is built, so that the player meets the broken file when it
        // loads its preferences.
        File.WriteAllText(file, "{ not json");
        var console = new StringWriter();
        using var player = new Player(new PlayerSetup { Folders = folders, TimeSource = new SteppedTimeSource(), Console = console });

        Assert.False(player.Preferences.HasKey("anything"));
        Assert.True(File.Exists(file + ".bad"));
        var line = Assert.Single(console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Error: Stored preferences were unreadable", line);
    }

    private Player Start() => new(new PlayerSetup
    {
        Folders = DataFolders.Create(new DeviceProfile(), _root),
        TimeSource = new SteppedTimeSource(),
        Console = TextWriter.Null,
    });
}
