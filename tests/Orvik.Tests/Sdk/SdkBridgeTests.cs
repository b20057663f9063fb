/*
 * Checks how calls through the static SdkSupportAndroid behave on a headless player, under the
 * "android" profile and under "editor". A test first calls Device, which makes the player and
 * begins collecting its log, and then makes SDK calls that name no player. Typed calls hand back a
 * result or throw to the caller, while untyped calls finish on another thread, so their effects
 * may be checked only after a wait. The decompression tests also write zip archives into the data
 * folder and read back what was unpacked. Dispose ends the player and removes the temporary
 * folder.
 */
using System.IO.Compression;
using Mv.Sdk;
using Tidepool.Engine;
using Tidepool.Engine.Device;
using Tidepool.Orvik.Tests.Devices;

namespace Tidepool.Orvik.Tests.Sdk;

public sealed class SdkBridgeTests : IDisposable
{
    /// <summary>
    /// Upper limit for waiting on background work; a wait ends as soon as its condition holds, so a
    /// passing test rarely comes near it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly string _root = Directory.CreateTempSubdirectory("orvik-sdk-").FullName;
    /// <summary>
    /// Filled by the log handler under a lock on the list itself, since untyped calls log their
    /// failures from the user interface thread.
    /// </summary>
    private readonly List<LogMessage> _messages = [];
    private Player? _player;

    /// <summary>
    /// Must run before the first SDK call of a test. The handler is attached once the player
    /// exists, so messages logged while it is being built are not collected.
    /// </summary>
    private Player Device(string profile = "android")
    {
        _player = TestPlayers.Headless(DeviceProfile.Named(profile), Path.Combine(_root, "data"), null);
        _player.Log.MessageLogged += message =>
        {
            lock (_messages)
            {
                _messages.Add(message);
            }
        };
        return _player;
    }

    /// <summary>
    /// Each row pairs a method name with its answer, and the type of the expected value decides
    /// which typed call is made.
    /// </summary>
    [Theory]
    [InlineData(SdkMethodName.getDeviceBattery, 100)]
    [InlineData(SdkMethodName.getWifiSignalStrength, 4)]
    [InlineData(SdkMethodName.isEmulator, true)]
    [InlineData(SdkMethodName.IsRewardAdReady, true)]
    [InlineData(SdkMethodName.channelId, SimulatedSdkManager.ChannelId)]
    [InlineData(SdkMethodName.rate, true)]
    [InlineData(SdkMethodName.dataAnalysis, true)]
    public void Typed_calls_on_android_answer_on_the_calling_thread(string method, object expected)
    {
        Device();

        SdkSupportAndroid.Init();

        Assert.True(_player!.Java.SdkManager!.Initialized);
        // The three branches are boxed to object, so the value has to match in type as well: 100
        // is asked for as int and true as bool.
        Assert.Equal(expected, expected is bool ? SdkSupportAndroid.Call<bool>(method) : expected is int ? SdkSupportAndroid.Call<int>(method) : SdkSupportAndroid.Call<string>(method));
        Assert.Equal(_player.Application.DeviceUniqueId, SdkSupportAndroid.Call<string>("getDeviceId"));
        Assert.Equal(_player.Application.Version, SdkSupportAndroid.Call<string>("getPackageVersion"));
        // The same battery level is read as int in the first row; asking for long must convert it
        // rather than fail with a cast error.
        Assert.Equal(100L, SdkSupportAndroid.Call<long>(SdkMethodName.getDeviceBattery));
    }

    [Fact]
    public void Account_calls_log_their_name_but_not_their_arguments_and_change_what_the_account_queries_answer()
    {
        Device();

        // The initializer runs its calls in the order written, and the answers depend on that.
        // After autoLogin the account is a guest, bindLogin turns isGuest to false, and logout
        // turns isLogin to false.
        var answers = new List<bool>
        {
            SdkSupportAndroid.Call<bool>(SdkMethodName.autoLogin),
            SdkSupportAndroid.Call<bool>(SdkMethodName.isGuest),
            SdkSupportAndroid.Call<bool>(SdkMethodName.bindLogin, "player-secret-token"),
            SdkSupportAndroid.Call<bool>(SdkMethodName.isGuest),
            SdkSupportAndroid.Call<bool>(SdkMethodName.logout),
            SdkSupportAndroid.Call<bool>(SdkMethodName.isLogin),
        };

        Assert.Equal([true, true, true, false, true, false], answers);
        // The log line carries only the number of arguments, which keeps the token passed to
        // bindLogin out of the log.
        Assert.Contains(_messages, m => m.Message == "com.morvana.sdk.util.MvSdkManager: bindLogin (1 argument)");
        Assert.DoesNotContain(_messages, m => m.Message.Contains("player-secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void An_untyped_call_returns_at_once_and_runs_on_the_user_interface_thread_where_its_failures_are_logged()
    {
        var player = Device();

        SdkSupportAndroid.Call(SdkMethodName.share, "look at my slime");
        SdkSupportAndroid.Call("noSuchMethod", 1, 2);
        // Both untyped calls are only queued when they return. Without this wait the typed
        // getShare below, which runs on the test's thread, could read the text before share has
        // stored it.
        Assert.True(player.Java.UiThread.WaitUntilIdle(Bound));

        Assert.Equal("look at my slime", SdkSupportAndroid.Call<string>(SdkMethodName.getShare));
        // The unknown method does not throw at the call, as it would with a typed call; the error
        // shows up only as an exception entry in the log.
        Assert.Contains(_messages, m => m.Kind == LogKind.Exception && m.Message.Contains("java.lang.NoSuchMethodError: no method noSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void Java_errors_of_typed_calls_reach_the_caller()
    {
        Device();

        var missing = Assert.Throws<JavaException>(() => SdkSupportAndroid.Call<int>("noSuchMethod"));
        // The method exists but answers a string, so asking for bool fails on the conversion and
        // not on the lookup.
        var cast = Assert.Throws<JavaException>(() => SdkSupportAndroid.Call<bool>(SdkMethodName.channelId));

        Assert.Equal("java.lang.NoSuchMethodError", missing.JavaClassName);
        Assert.Equal("java.lang.ClassCastException", cast.JavaClassName);
    }

    /// <summary>
    /// Under the editor profile no SDK manager is made even after Init. Method names are not looked
    /// up either: the unknown one answers false where a device would throw.
    /// </summary>
    [Fact]
    public void In_the_editor_every_call_does_nothing_and_typed_calls_answer_the_default()
    {
        var player = Device("editor");

        SdkSupportAndroid.Init();
        SdkSupportAndroid.Call(SdkMethodName.share, "x");

        Assert.Equal(0, SdkSupportAndroid.Call<int>(SdkMethodName.getDeviceBattery));
        Assert.Null(SdkSupportAndroid.Call<string>(SdkMethodName.channelId));
        Assert.False(SdkSupportAndroid.Call<bool>("noSuchMethod"));
        Assert.Null(player.Java.SdkManager);
        Assert.Empty(_messages);
    }

    [Fact]
    public void The_decompression_calls_unzip_archives_of_the_data_folder_into_it()
    {
        var player = Device();
        var data = player.Application.PersistentDataPath;
        // The name ending in a slash makes a folder entry without content, which has to come out
        // as an empty folder.
        WriteZip(Path.Combine(data, "packs", "levels.zip"), ("level1/map.txt", "grass"), ("level2/", ""), ("readme.txt", "hello"));
        WriteZip(Path.Combine(data, "packs", "sounds.zip"), ("ding.txt", "ding"));

        Assert.True(SdkSupportAndroid.Call<bool>(SdkMethodName.decompressionAsync, "packs/levels.zip", "unpacked"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // decompressionAsync returns before the files are there, so progress is polled until it
        // reads 100. On a time-out the loop just ends, and the file checks below then fail.
        while (SdkSupportAndroid.Call<int>(SdkMethodName.getDecompressionProgress) != 100 && clock.Elapsed < Bound)
        {
            Thread.Sleep(5);
        }
        // Answers the number of archives unpacked, here 2. Each goes into a folder beside it named
        // after the archive without its extension, so packs/sounds.zip fills packs/sounds.
        var all = SdkSupportAndroid.Call<int>(SdkMethodName.decompressionAllZips, "packs");

        Assert.Equal("grass", File.ReadAllText(Path.Combine(data, "unpacked", "level1", "map.txt")));
        Assert.True(Directory.Exists(Path.Combine(data, "unpacked", "level2")));
        Assert.Equal(2, all);
        Assert.Equal("ding", File.ReadAllText(Path.Combine(data, "packs", "sounds", "ding.txt")));
        Assert.Equal("hello", File.ReadAllText(Path.Combine(data, "packs", "levels", "readme.txt")));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("inside/../../outside.txt")]
    [InlineData("/tmp/tidepool-absolute.txt")]
    public void An_archive_with_an_entry_that_leaves_the_target_is_refused_whole(string entry)
    {
        var player = Device();
        var data = player.Application.PersistentDataPath;
        // The harmless entry comes first on purpose: an unpacker that checked names one by one
        // while writing would leave first.txt behind before it met the bad entry.
        WriteZip(Path.Combine(data, "evil.zip"), ("first.txt", "would be written first"), (entry, "escaped"));

        // Called without a folder it takes the archives directly in the data folder, and the
        // refusal is thrown to the caller.
        var refused = Assert.Throws<JavaException>(() => SdkSupportAndroid.Call<int>(SdkMethodName.decompressionAllZips));
        SdkSupportAndroid.Call<bool>(SdkMethodName.decompressionAsync, "evil.zip", "target");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The asynchronous call cannot throw for a bad entry found later, so it reports the
        // failure as progress -1.
        while (SdkSupportAndroid.Call<int>(SdkMethodName.getDecompressionProgress) != -1 && clock.Elapsed < Bound)
        {
            Thread.Sleep(5);
        }

        Assert.Equal("java.io.IOException", refused.JavaClassName);
        Assert.Contains("leaves the target folder", refused.Message, StringComparison.Ordinal);
        Assert.Equal(-1, SdkSupportAndroid.Call<int>(SdkMethodName.getDecompressionProgress));
        // Not even the target folders may exist, which shows that the entries were checked before
        // anything was created.
        Assert.False(Directory.Exists(Path.Combine(data, "evil")));
        Assert.False(Directory.Exists(Path.Combine(data, "target")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(data)!, "outside.txt")));
        Assert.False(File.Exists("/tmp/tidepool-absolute.txt"));
    }

    /// <summary>
    /// Unlike a bad entry inside an archive, a bad path is thrown straight from decompressionAsync.
    /// No evil.zip is written here, so the second row also shows that the target is refused without
    /// a complaint about the missing archive.
    /// </summary>
    [Theory]
    [InlineData("../../somewhere.zip", "target")]
    [InlineData("evil.zip", "../../elsewhere")]
    public void Paths_outside_the_data_folder_are_refused_to_the_caller(string archive, string target)
    {
        Device();

        var refused = Assert.Throws<JavaException>(() => SdkSupportAndroid.Call<bool>(SdkMethodName.decompressionAsync, archive, target));

        Assert.Contains("outside the application's data folder", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The player goes first so that it no longer uses the folder when that is deleted; it is null
    /// if a test failed before making one.
    /// </summary>
    public void Dispose()
    {
        _player?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Entry names are stored exactly as given, including "../" parts. The path must not exist yet,
    /// because create mode refuses to overwrite, and the archive is complete only when the method
    /// returns.
    /// </summary>
    private static void WriteZip(string path, params (string Name, string Text)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // Disposed at the end of each pass, since an archive in create mode allows just one
            // entry to be open for writing at a time.
            using var writer = new StreamWriter(archive.CreateEntry(name).Open());
            writer.Write(text);
        }
    }
}
