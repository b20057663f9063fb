/*
 * Checks the key=value file behind LocalOptions: how lines get their types, how old forms are
 * rewritten, how changes are saved and what happens when reading or writing fails. A test usually
 * writes the file, calls Initialize on the shared store, changes it and compares the file text.
 * Set and Delete save at once, so no separate Save is needed before the comparison. To prove that
 * values come back from disk, a test calls Reset, gets a new store and initialises it again.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.Files;
using Tidepool.Orvik.Tests.Core.Utils;
using Tidepool.Orvik.Tests.Localization;

namespace Tidepool.Orvik.Tests.Core.Options;

public sealed class LocalOptionsTests : IDisposable
{
    private readonly StringsTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    private string OptionsPath => Path.Combine(_device.PersistentData, LocalOptions.OPTIONS_FILE_NAME);

    /// <summary>
    /// The option name picks the type whatever its case, while the key keeps the case it was
    /// written in: "sound=off" becomes the bool False under "sound". A line is split at its first
    /// "=", so "a=b=c" gives a the value "b=c". For a repeated key the last line wins, so HUD=ON
    /// followed by HUD=0 ends as False. Numbers that cannot be read become 0, and 1e2 is read as
    /// 100. A type letter as in "SOUND:b" is dropped when the file is rewritten, and LOCALE=2 turns
    /// into enUS.
    /// </summary>
    public static TheoryData<string, string, string> Files => new()
    {
        // file text, the file afterwards ("" when it was not rewritten), what the store holds
        { "SOUND=False\nMUSIC_VOLUME=0.25\n", "", "MUSIC_VOLUME=0.25|SOUND=False" },
        { "SOUND:b=false\n", "SOUND=False\n", "SOUND=False" },
        { "GFX_QUALITY:i=2\nname:s=Ann\n", "GFX_QUALITY=2\nname=Ann\n", "GFX_QUALITY=2|name=Ann" },
        { "LOCALE=2\n", "LOCALE=enUS\n", "LOCALE=enUS" },
        { "LOCALE=99\n", "LOCALE=99\n", "LOCALE=99" },
        { "locale=thTH\n", "", "locale=thTH" },
        { "sound=off\n", "", "sound=False" },
        { "a=b=c\n", "", "a=b=c" },
        // Keys are not trimmed, so "HUD " names no option and keeps its text; nor does an upper-case type letter make the old form.
        { "  HUD = on  \n\n# comment\n   # indented comment\n", "", "HUD = on" },
        { "HUD=ON\nHUD=0\n", "", "HUD=False" },
        { "SOUND:B=true\n", "", "SOUND:B=true" },
        { "GFX_WIDTH=wide\nRECONNECT_TIMEOUT=1e2\nLOCAL_TUTORIAL_PROGRESS=12345678901\n", "", "GFX_WIDTH=0|LOCAL_TUTORIAL_PROGRESS=12345678901|RECONNECT_TIMEOUT=100" },
        { "b=2\nA=1\nc=3\n", "", "A=1|b=2|c=3" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Lines_are_read_by_the_option_types_and_old_forms_are_rewritten(string text, string rewritten, string expected)
    {
        File.WriteAllText(OptionsPath, text);
        var store = LocalOptions.Get();
        store.Initialize();
        Assert.Equal(LocalOptions.LoadResult.SUCCESS, store.GetLoadResult());
        Assert.Equal(expected, Snapshot(store));
        // An empty second column means that the file must still hold the original text, with its
        // comments, spacing and order.
        Assert.Equal(rewritten == "" ? text : rewritten, File.ReadAllText(OptionsPath));
        // Even "GFX_WIDTH=wide" is no error; it loads as 0.
        Assert.Empty(_device.Lines("Config", LogKind.Error));
    }

    [Fact]
    public void Values_keep_their_types_and_keys_their_case()
    {
        File.WriteAllText(OptionsPath, "sound=off\nSOUND_VOLUME=0.5\nGFX_QUALITY=3\nLOCAL_TUTORIAL_PROGRESS=7\nLOCALE=thTH\n");
        var store = LocalOptions.Get();
        store.Initialize();
        // The file has only the lower-case key. Both GetBool calls below give false, the first
        // because the key is absent and the second because "off" was stored.
        Assert.False(store.Has("SOUND"));
        Assert.False(store.GetBool("SOUND"));
        Assert.False(store.GetBool("sound"));
        Assert.Equal(0.5f, store.GetFloat("SOUND_VOLUME"));
        Assert.Equal(3, store.GetInt("GFX_QUALITY"));
        Assert.Equal(7L, store.GetLong("LOCAL_TUTORIAL_PROGRESS"));
        Assert.Equal("thTH", store.GetString("LOCALE"));
        // The getters cast and do not convert, so a stored float cannot be read as an int.
        Assert.Throws<InvalidCastException>(() => store.GetInt("SOUND_VOLUME"));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_fifth_unreadable_line_fails_the_load_and_the_file_is_never_overwritten(int badLines, bool loads)
    {
        var text = "SOUND=true\n" + string.Concat(Enumerable.Repeat("no separator\n", badLines)) + "MUSIC:b=false\n";
        File.WriteAllText(OptionsPath, text);
        var store = LocalOptions.Get();
        store.Initialize();
        var lines = _device.Lines("Config", LogKind.Error);
        Assert.Equal(Enumerable.Range(2, badLines).Select(n => $"LocalOptions.LoadAllLines() - Failed to load line {n}."), lines);
        Assert.Equal(loads ? LocalOptions.LoadResult.SUCCESS : LocalOptions.LoadResult.FAIL, store.GetLoadResult());

        store.Set("HUD", false);
        store.Delete("SOUND");
        // After a failed load Save refuses and returns false, which protects a file that was only
        // partly understood.
        Assert.Equal(loads, store.Save(null));
        if (loads)
        {
            // The saved file holds the new HUD and the old MUSIC without its type letter. SOUND
            // was deleted, and the unreadable lines are gone.
            Assert.Equal("HUD=False\nMUSIC=False\n", File.ReadAllText(OptionsPath));
        }
        else
        {
            Assert.Equal(text, File.ReadAllText(OptionsPath));
            Assert.False(store.GetBool("HUD"));
        }
    }

    [Fact]
    public void Without_a_file_the_store_is_empty_and_the_first_change_creates_it()
    {
        var store = LocalOptions.Get();
        // Before Initialize a change is neither kept nor written, and Save reports false.
        store.Set("SOUND", true);
        Assert.False(File.Exists(OptionsPath));
        Assert.False(store.Save("SOUND"));

        store.Initialize();
        Assert.False(store.Has("SOUND"));
        Assert.False(File.Exists(OptionsPath));
        store.Set("SOUND", true);
        store.Set("alpha", "x=y");
        // Keys are sorted without regard to case, so alpha comes before SOUND although it was set
        // later. Only the first "=" separates, so the value "x=y" is kept.
        Assert.Equal("alpha=x=y\nSOUND=True\n", File.ReadAllText(OptionsPath));
        // The pattern also matches names that start with the options file's name, so a leftover
        // temporary file would show up here.
        Assert.Equal([OptionsPath], Directory.GetFileSystemEntries(_device.PersistentData, LocalOptions.OPTIONS_FILE_NAME + "*"));

        store.Delete("alpha");
        Assert.Equal("SOUND=True\n", File.ReadAllText(OptionsPath));
    }

    [Fact]
    public void Setting_an_equal_value_writes_nothing()
    {
        var store = LocalOptions.Get();
        store.Initialize();
        store.Set("GFX_QUALITY", 2);
        // Removing the file makes a write visible: if one of the calls below saved, the file would
        // be back. Save still returns true, since nothing is waiting to be written.
        File.Delete(OptionsPath);
        store.Set("GFX_QUALITY", 2);
        store.Delete("missing");
        Assert.True(store.Save(null));
        Assert.False(File.Exists(OptionsPath));
    }

    [Fact]
    public void A_write_that_fails_is_reported_and_kept_for_the_next_write()
    {
        var store = LocalOptions.Get();
        store.Initialize();
        // A folder in the file's place refuses the move.
        Directory.CreateDirectory(OptionsPath);
        store.Set("SOUND", false);
        // Slashes are made alike on both sides so that the comparison holds for Windows paths too.
        Assert.StartsWith($"LocalOptions.Save() - Failed to save {OptionsPath.Replace('\\', '/')}. Exception=", Assert.Single(_device.Lines("Config", LogKind.Error)).Replace('\\', '/'));
        // The one match is the folder itself, so the temporary file was removed after the failed
        // move.
        Assert.Equal([OptionsPath], Directory.GetFileSystemEntries(_device.PersistentData, LocalOptions.OPTIONS_FILE_NAME + "*"));

        Directory.Delete(OptionsPath);
        // SOUND could not be written but is still in memory, so the next change writes both.
        store.Set("MUSIC", true);
        Assert.Equal("MUSIC=True\nSOUND=False\n", File.ReadAllText(OptionsPath));
    }

    [Theory]
    [MemberData(nameof(DeviceCultures.All), MemberType = typeof(DeviceCultures))]
    public void Values_read_back_the_same_in_every_device_language(string culture)
    {
        // Set before the store is used, so that writing and reading back both run under the device
        // language.
        using var scope = new CultureScope(culture);
        var store = LocalOptions.Get();
        store.Initialize();
        store.Set("SOUND_VOLUME", 0.85f);
        store.Set("RECONNECT_TIMEOUT", -1.5e-5f);
        store.Set("LOCAL_TUTORIAL_PROGRESS", 12345678901L);
        store.Set("Ib", 1);
        store.Set("ia", 2);
        // Goes in as text through Options, which turns it into the option's float; the read below
        // gets 0.25f.
        global::Orvik.Options.Get().SetValue(Option.MUSIC_VOLUME, "0.25");

        // Keys in the same order and numbers in the same form whatever the language ("I" is no dotless i here).
        Assert.Equal("ia=2\nIb=1\nLOCAL_TUTORIAL_PROGRESS=12345678901\nMUSIC_VOLUME=0.25\nRECONNECT_TIMEOUT=-1.5E-05\nSOUND_VOLUME=0.85\n", File.ReadAllText(OptionsPath));
        // Drops the values in memory; otherwise the reads below would not prove what the file
        // holds.
        LocalOptions.Reset();
        var reread = LocalOptions.Get();
        reread.Initialize();
        Assert.Equal((0.85f, -1.5e-5f, 0.25f), (reread.GetFloat("SOUND_VOLUME"), reread.GetFloat("RECONNECT_TIMEOUT"), reread.GetFloat("MUSIC_VOLUME")));
        Assert.Equal(12345678901L, reread.GetLong("LOCAL_TUTORIAL_PROGRESS"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void A_file_that_an_earlier_build_wrote_in_the_device_language_loads_and_is_rewritten_in_the_invariant_form(string culture)
    {
        using var scope = new CultureScope(culture);
        // These cultures write a decimal comma. SOUND_VOLUME is a float option, so "0,85" is read
        // as 0.85; name is no option, so its "0,5" stays text.
        File.WriteAllText(OptionsPath, "SOUND_VOLUME=0,85\nGFX_QUALITY=2\nname=0,5\n");
        var store = LocalOptions.Get();
        store.Initialize();

        Assert.Equal((0.85f, 2, "0,5"), (store.GetFloat("SOUND_VOLUME"), store.GetInt("GFX_QUALITY"), store.GetString("name")));
        // Rewritten at once in the invariant form; texts stay as they are.
        Assert.Equal("GFX_QUALITY=2\nname=0,5\nSOUND_VOLUME=0.85\n", File.ReadAllText(OptionsPath));
    }

    /// <summary>
    /// The store refuses what would read back differently. An "=" in the key would move the split,
    /// a line break would make two lines, outer spaces would be trimmed and "#" would start a
    /// comment. "note:s" would be taken for the old typed form, while "tutorial:done" is fine
    /// because "done" is no type letter. Spaces next to the "=" survive, so "HUD " with " on" is
    /// accepted.
    /// </summary>
    public static TheoryData<string, string, string> Writes => new()
    {
        // key, value, the line written ("" when the store refuses it)
        { "note", "x:s=y", "note=x:s=y" },
        { "note", "a=b", "note=a=b" },
        { "tutorial:done", "yes", "tutorial:done=yes" },
        { "HUD ", " on", "HUD = on" },
        { ":x=", "v", "" },
        { "=", "v", "" },
        { "", "v", "" },
        { "a=b", "c", "" },
        { "two\nlines", "v", "" },
        { "note", "two\r\nlines", "" },
        { " lead", "v", "" },
        { "trail", "v ", "" },
        { "#hidden", "v", "" },
        { "note:s", "old form", "" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Keys_and_values_are_kept_only_when_the_file_gives_them_back(string key, string value, string line)
    {
        File.WriteAllText(OptionsPath, "SOUND=True\n");
        var store = LocalOptions.Get();
        store.Initialize();

        Assert.Equal(line != "", store.Set(key, value));

        Assert.Equal(line != "", store.Has(key));
        // A refused pair has an empty line, which the filter drops, so the file must then be
        // unchanged. The sort repeats the order in which the store writes.
        var expected = new[] { "SOUND=True", line }.Where(l => l != "").Order(StringComparer.InvariantCultureIgnoreCase);
        Assert.Equal(string.Concat(expected.Select(l => l + "\n")), File.ReadAllText(OptionsPath));
        LocalOptions.Reset();
        var reread = LocalOptions.Get();
        reread.Initialize();
        // Null stands for an absent key, so one comparison covers both the kept and the refused
        // rows.
        Assert.Equal(line != "" ? value : null, reread.Has(key) ? reread.GetString(key) : null);
        var errors = _device.Lines("Config", LogKind.Error).ToList();
        if (line == "")
        {
            Assert.StartsWith("LocalOptions.Set() - ", Assert.Single(errors));
        }
        else
        {
            Assert.Empty(errors);
        }
    }

    [Fact]
    public void A_write_that_stops_half_way_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        File.WriteAllText(OptionsPath, "SOUND=True\n");
        var store = LocalOptions.Get();
        store.Initialize();
        // Swapped in after Initialize, so the load works normally and only the save goes through
        // it.
        FileUtils.IOAdapter = new HalfWritingAdapter();

        store.Set("MUSIC", false);

        // The new text goes to a temporary file before it takes the place of the old one, so a
        // broken write does not touch the options file.
        Assert.Equal("SOUND=True\n", File.ReadAllText(OptionsPath));
        Assert.Equal([OptionsPath], Directory.GetFileSystemEntries(_device.PersistentData, LocalOptions.OPTIONS_FILE_NAME + "*"));
        Assert.EndsWith("Exception=the disk filled up", Assert.Single(_device.Lines("Config", LogKind.Error)));
    }

    [Fact]
    public void A_file_that_cannot_be_read_fails_the_load()
    {
        File.WriteAllText(OptionsPath, "SOUND=true\n");
        // Must be in place before Initialize, which does the reading.
        FileUtils.IOAdapter = new UnreadableAdapter();
        var store = LocalOptions.Get();
        store.Initialize();
        Assert.Equal(LocalOptions.LoadResult.FAIL, store.GetLoadResult());
        Assert.False(store.Has("SOUND"));
        Assert.StartsWith("LocalOptions.LoadFile() - Failed to read ", Assert.Single(_device.Lines("Config", LogKind.Error)));
        // The store knows nothing of the old content, so writing now would lose it; the change
        // leaves the file alone.
        store.Set("SOUND", false);
        Assert.Equal("SOUND=true\n", File.ReadAllText(OptionsPath));
    }

    [Fact]
    public void Clear_empties_the_store_and_leaves_the_file()
    {
        File.WriteAllText(OptionsPath, "SOUND=true\n");
        var store = LocalOptions.Get();
        store.Initialize();
        // Empties memory only. Unlike Set and Delete it does not save.
        store.Clear();
        Assert.False(store.Has("SOUND"));
        Assert.Equal("SOUND=true\n", File.ReadAllText(OptionsPath));
    }

    /// <summary>
    /// Joins the stored values as "key=value" in an order that ignores case. Only the keys listed
    /// here are looked up, so a new row in Files with another key needs that key added, or its
    /// value will be missing from the result.
    /// </summary>
    private static string Snapshot(LocalOptions store)
    {
        var keys = new[] { "SOUND", "sound", "MUSIC_VOLUME", "GFX_QUALITY", "name", "LOCALE", "locale", "a", "HUD", "HUD ", "SOUND:B", "GFX_WIDTH", "RECONNECT_TIMEOUT", "LOCAL_TUTORIAL_PROGRESS", "A", "b", "c" };
        return string.Join("|", keys.Where(store.Has).Order(StringComparer.OrdinalIgnoreCase).Select(k => k + "=" + System.Convert.ToString(store.Get<object>(k), System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Fails only when the lines are read. The rest behaves as in the base class, so the store gets
    /// as far as opening an existing file.
    /// </summary>
    private sealed class UnreadableAdapter : FileIOAdapter_Common
    {
        public override string[] File_ReadAllLines(string path) => throw new IOException("the disk is gone");
    }
}
