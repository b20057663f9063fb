/*
 * Exercises the preference store through the file it writes: values go in through the setters,
 * Save puts them on disk, and a second Load of the same path shows what survived. xUnit creates a
 * new instance of the class for each test case, so each case works in its own temporary folder,
 * which Dispose deletes afterwards. Besides the round trip, the tests pin down the defaults for
 * missing or mistyped keys, the handling of unreadable files, the dirty flag that decides whether
 * Save writes, and saving from several threads.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public sealed class StoredPreferencesTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string PrefsPath => _temp.File(StoredPreferences.DefaultFileName);

    /// <summary>
    /// Stands for a new process: the instance it returns knows only what reached the disk, so
    /// changes that were not saved do not show up in it.
    /// </summary>
    private StoredPreferences Restart() => StoredPreferences.Load(PrefsPath);

    [Fact]
    public void Values_survive_a_restart()
    {
        var prefs = StoredPreferences.Load(PrefsPath);
        prefs.SetInt("coins", 5);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("volume", 0.1f);
        // One third and float.Epsilon are compared exactly after the reload, so the stored text
        // must keep enough digits to give back the identical float.
        prefs.SetFloat("third", 1f / 3f);
        prefs.SetFloat("tiny", float.Epsilon);
        // JSON has no number for NaN or an infinity, so this value and the next would be lost if
        // floats were written only as plain JSON numbers.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        prefs.SetString("name", "Käpt'n \"Ahab\"\n🐳");
        prefs.SetString("", "empty key");
        prefs.SetString("言語", "日本語");
        prefs.SetString("blank", "");
        prefs.Save();

        var loaded = Restart();

        Assert.Null(loaded.LoadProblem);
        Assert.False(loaded.IsDirty);
        Assert.Equal(5, loaded.GetInt("coins"));
        Assert.Equal(int.MinValue, loaded.GetInt("min"));
        Assert.Equal(0.1f, loaded.GetFloat("volume"));
        Assert.Equal(1f / 3f, loaded.GetFloat("third"));
        Assert.Equal(float.Epsilon, loaded.GetFloat("tiny"));
        Assert.True(float.IsNaN(loaded.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, loaded.GetFloat("inf"));
        Assert.Equal("Käpt'n \"Ahab\"\n🐳", loaded.GetString("name"));
        Assert.Equal("empty key", loaded.GetString(""));
        Assert.Equal("日本語", loaded.GetString("言語"));
        // A stored empty string is a value, not an absence: the key exists, and the default passed
        // on the next line must not replace it.
        Assert.True(loaded.HasKey("blank"));
        Assert.Equal("", loaded.GetString("blank", "default"));
    }

    [Fact]
    public void Deleting_keys_survives_a_restart()
    {
        var prefs = StoredPreferences.Load(PrefsPath);
        prefs.SetInt("kept", 1);
        prefs.SetInt("gone", 2);
        prefs.Save();

        var loaded = Restart();
        loaded.DeleteKey("gone");
        loaded.Save();
        // Each Restart reads the file again, so these checks see the disk and not the memory of
        // the loaded store, which stays in use for the DeleteAll below.
        Assert.False(Restart().HasKey("gone"));
        Assert.Equal(1, Restart().GetInt("kept"));

        loaded.DeleteAll();
        loaded.Save();
        Assert.False(Restart().HasKey("kept"));
    }

    [Fact]
    public void A_value_read_as_another_type_or_a_missing_key_gives_the_default()
    {
        var prefs = new StoredPreferences(PrefsPath);
        prefs.SetInt("int", 7);
        prefs.SetFloat("float", 7f);
        prefs.SetString("string", "7");

        Assert.Equal(-1f, prefs.GetFloat("int", -1f));
        Assert.Equal("none", prefs.GetString("int", "none"));
        Assert.Equal(-1, prefs.GetInt("float", -1));
        // When the caller passes no default, a type mismatch gives 0, 0f or an empty string. The
        // text "7" is not converted to the number 7.
        Assert.Equal(0, prefs.GetInt("string"));
        Assert.Equal(0f, prefs.GetFloat("string"));
        Assert.Equal(42, prefs.GetInt("missing", 42));
        Assert.Equal("", prefs.GetString("missing"));
        Assert.False(prefs.HasKey("missing"));
    }

    [Fact]
    public void Setting_a_key_to_another_type_replaces_the_value()
    {
        var prefs = new StoredPreferences(PrefsPath);
        prefs.SetInt("level", 3);
        prefs.SetString("level", "three");

        Assert.Equal("three", prefs.GetString("level"));
        // A key holds one value of one type, so after the string is set nothing remains of the
        // integer 3 and GetInt falls back to 0.
        Assert.Equal(0, prefs.GetInt("level"));
    }

    /// <summary>
    /// The contents break at different depths: no JSON at all, a truncated object, an array as
    /// root, an entry that is not an object, and entries whose "t" and "v" do not fit. For example,
    /// 5.5 is refused for an int instead of being rounded, and "5" in quotes is refused too.
    /// </summary>
    public static TheoryData<string> CorruptFiles => new()
    {
        "",
        "{\"coins\": {\"t\":\"int\",\"v\":5",
        "[1, 2, 3]",
        "{\"coins\": 5}",
        "{\"coins\": {\"t\":\"int\",\"v\":\"5\"}}",
        "{\"coins\": {\"t\":\"int\",\"v\":5.5}}",
        "{\"coins\": {\"t\":\"long\",\"v\":5}}",
        "{\"name\": {\"t\":\"string\"}}",
        "\u0000\u0001binary\u00ff",
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_starts_empty_and_is_kept_aside(string content)
    {
        File.WriteAllText(PrefsPath, content);
        // With a .bad file already in place, setting the corrupt file aside has to overwrite it; a
        // plain move would throw because the target exists.
        File.WriteAllText(PrefsPath + ".bad", "an older bad file");

        var prefs = StoredPreferences.Load(PrefsPath);

        Assert.False(prefs.HasKey("coins"));
        Assert.False(prefs.HasKey("name"));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        Assert.NotNull(prefs.LoadProblem);
        Assert.Contains("start empty", prefs.LoadProblem);
        Assert.EndsWith("the old file is kept as prefs.json.bad", prefs.LoadProblem);
        // The problem text has to stay on one line, even when the reason for it comes from a
        // multi-line file or parser message.
        Assert.DoesNotContain('\n', prefs.LoadProblem);
    }

    [Fact]
    public void A_store_loaded_from_a_corrupt_file_saves_a_good_one()
    {
        File.WriteAllText(PrefsPath, "garbage");
        var prefs = StoredPreferences.Load(PrefsPath);
        prefs.SetInt("coins", 9);
        prefs.Save();

        var loaded = Restart();

        Assert.Null(loaded.LoadProblem);
        Assert.Equal(9, loaded.GetInt("coins"));
    }

    [Fact]
    public void A_missing_file_loads_empty_without_a_problem()
    {
        var prefs = StoredPreferences.Load(PrefsPath);

        Assert.Null(prefs.LoadProblem);
        Assert.False(prefs.IsDirty);
        Assert.False(prefs.HasKey("anything"));
    }

    [Fact]
    public void Save_leaves_only_the_target_file_behind()
    {
        var prefs = new StoredPreferences(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.SetInt("a", 2);
        prefs.Save();

        // The second save replaces an existing file, the first creates one. Neither may leave a
        // temporary or backup file beside the target.
        Assert.Equal([PrefsPath], Directory.GetFiles(_temp.Path));
    }

    [Fact]
    public void Save_creates_the_folder_when_missing()
    {
        var path = Path.Combine(_temp.Path, "files", "nested", StoredPreferences.DefaultFileName);
        var prefs = new StoredPreferences(path);
        prefs.SetString("k", "v");
        prefs.Save();

        Assert.Equal("v", StoredPreferences.Load(path).GetString("k"));
    }

    [Fact]
    public void Save_writes_nothing_unless_something_changed()
    {
        var untouched = StoredPreferences.Load(PrefsPath);
        untouched.Save();
        Assert.False(File.Exists(PrefsPath));

        var prefs = StoredPreferences.Load(PrefsPath);
        prefs.SetInt("coins", 5);
        Assert.True(prefs.IsDirty);
        prefs.Save();
        Assert.False(prefs.IsDirty);
        // Deleting the file makes a write visible: had either of the following saves written
        // anything, the file would be back at the end.
        File.Delete(PrefsPath);

        prefs.Save();
        // Setting the value a key already has and deleting a key that is not there both count as
        // no change.
        prefs.SetInt("coins", 5);
        prefs.DeleteKey("missing");
        prefs.Save();

        Assert.False(prefs.IsDirty);
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Changes_mark_the_store_dirty()
    {
        var prefs = new StoredPreferences(PrefsPath);
        prefs.DeleteAll();
        Assert.False(prefs.IsDirty);

        prefs.SetFloat("f", float.NaN);
        prefs.Save();
        // NaN is not equal to itself under ==, so a store comparing that way would see a change
        // here on each call.
        prefs.SetFloat("f", float.NaN);
        Assert.False(prefs.IsDirty);

        // The switch from float to int is itself a change.
        prefs.SetInt("f", 0);
        Assert.True(prefs.IsDirty);
        prefs.Save();

        prefs.DeleteAll();
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void Many_threads_setting_and_saving_at_once_lose_nothing()
    {
        var prefs = new StoredPreferences(PrefsPath);

        Parallel.For(0, 2000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            prefs.SetInt($"key{i}", i);
            // Saves at 0, 100, 200 and so on put 20 saves in the midst of the other threads'
            // writes.
            if (i % 100 == 0)
            {
                prefs.Save();
            }
        });
        // Keys set after the last save inside the loop are only in memory until this call.
        prefs.Save();

        var loaded = Restart();
        // The default of -1 is no key's value, so a lost key fails the check; with the usual
        // default of 0, a lost key0 would go unnoticed.
        Assert.All(Enumerable.Range(0, 2000), i => Assert.Equal(i, loaded.GetInt($"key{i}", -1)));
        Assert.Equal([PrefsPath], Directory.GetFiles(_temp.Path));
    }
}
