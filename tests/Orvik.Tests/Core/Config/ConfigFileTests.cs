/*
 * Pins down how ConfigFile parses, looks up, edits and writes its section-and-entry text format.
 * Tests write a small file under the device's root folder, load it with LightLoad, which drops
 * comments and malformed lines, or FullLoad, which keeps them for saving, and then check values,
 * generated text or the file on disk. The TestDevice also captures the log, from which the
 * expected warnings and errors are read. Several tests save and load again with a second
 * ConfigFile, because a value must survive the round trip and not just sit in memory.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Core.Logging;
using Tidepool.Orvik.Tests.Core.Utils;

namespace Tidepool.Orvik.Tests.Core.Config;

public sealed class ConfigFileTests : IDisposable
{
    private readonly TestDevice _device = new("editor");

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Calls that use the default name write to the same path, so a second call in one test
    /// replaces the first file.
    /// </summary>
    private string WriteFile(string text, string name = "test.config")
    {
        var path = Path.Combine(_device.Root, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Asserts that the load succeeded, so a later failure in a test points at the lookup or edit
    /// and not at reading the file.
    /// </summary>
    private ConfigFile Loaded(string text, bool full = false)
    {
        var file = new ConfigFile();
        var path = WriteFile(text);
        Assert.True(full ? file.FullLoad(path) : file.LightLoad(path));
        return file;
    }

    /// <summary>
    /// Each row gives the text, the key to look up, the expected value and whether the entry counts
    /// as quoted. Straight and curly quotes pair in any mix, but a bare pair of quotes stays as two
    /// characters, unquoted. The first equals sign splits key from value, an entry above any
    /// section has an empty section name (".Top"), blanks inside section brackets are kept, and the
    /// first of two duplicate entries wins.
    /// </summary>
    public static TheoryData<string, string, string, bool> Entries => new()
    {
        { "[App]\nMode = Internal", "App.Mode", "Internal", false },
        { "[App]\nMode = Internal", "app.MODE", "Internal", false },
        { "[App]\n  Name  =  two words  ", "App.Name", "two words", false },
        { "[App]\nGreeting = \"Hello\"", "App.Greeting", "Hello", true },
        { "[App]\nGreeting = \u201CHello\u201D", "App.Greeting", "Hello", true },
        { "[App]\nGreeting = \u201DHello\"", "App.Greeting", "Hello", true },
        { "[App]\nEmpty = \"\"", "App.Empty", "\"\"", false },
        { "[App]\nList = a;b ; c", "App.List", "a;b ; c", false },
        { "[App]\nFormula = a=b", "App.Formula", "a=b", false },
        { "[App]\nBlank =", "App.Blank", "", false },
        { "Top = 1\n[App]", ".Top", "1", false },
        { "[ Spaced ]\nKey = v", " Spaced .Key", "v", false },
        { "[App]\nKey = first\n[app]\nKey = second", "APP.key", "first", false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entries_are_found_by_full_key_ignoring_case(string text, string key, string value, bool quoted)
    {
        var file = Loaded(text);
        Assert.True(file.Has(key));
        Assert.Equal(value, file.Get(key, "default"));
        // Takes the first match because the duplicate row has two lines with the same full key,
        // and Get answers from the first.
        var line = file.GetLines().First(l => l.m_type == ConfigFile.LineType.ENTRY && string.Equals(l.m_fullKey, key, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(quoted, line.m_quoteValue);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("1", true)]
    [InlineData("yes", false)]
    [InlineData("off", false)]
    public void Booleans_are_on_1_or_true(string value, bool expected)
    {
        var file = Loaded($"[A]\nFlag = {value}");
        // The default is the opposite of the expected result, so falling back to it would fail the
        // test. "yes" is thus looked up with default true and must still give false.
        Assert.Equal(expected, file.Get("A.Flag", !expected));
    }

    [Fact]
    public void Numbers_parse_permissively_and_garbage_gives_zero_not_the_default()
    {
        // Parentheses mean a negative number and the comma is a thousands separator, so "(1,234)"
        // reads as -1234; "2.5e1" is 25.
        var file = Loaded("[N]\nInt = (1,234)\nFloat = 2.5e1\nBad = abc\n");
        Assert.Equal(-1234, file.Get("N.Int", 5));
        Assert.Equal(25f, file.Get("N.Float", 5f));
        Assert.Equal(0, file.Get("N.Bad", 5));
        Assert.Equal(0f, file.Get("N.Bad", 5f));
        Assert.Equal(5, file.Get("N.Missing", 5));
        Assert.Equal(5f, file.Get("N.Missing", 5f));
        Assert.True(file.Get("N.Missing", true));
    }

    [Fact]
    public void Light_load_keeps_only_sections_and_entries_and_reports_malformed_lines_by_line_number()
    {
        var path = WriteFile("; comment\n\n[Good]\nKey = 1\n[Broken\njust words\n  ; indented comment\n");
        var file = new ConfigFile();
        Assert.True(file.LightLoad(path));
        Assert.Equal([ConfigFile.LineType.SECTION, ConfigFile.LineType.ENTRY], file.GetLines().Select(l => l.m_type));
        Assert.Equal(path, file.GetPath());
        Assert.Equal(
            [
                $"[Config] ConfigFile.Load() - invalid section \"[Broken\" on line 5 in file {path}",
                $"[Config] ConfigFile.Load() - invalid entry \"just words\" on line 6 in file {path}",
            ],
            _device.Lines(LogKind.Warning));
    }

    [Fact]
    public void Missing_file_gives_false_a_warning_and_no_path()
    {
        var file = Loaded("[A]\nB = 1");
        var missing = Path.Combine(_device.Root, "absent.config");
        // Reuses an object that already holds a loaded file: the failed load must clear the old
        // path and lines, or stale values would look like those of the missing file.
        Assert.False(file.LightLoad(missing));
        Assert.Null(file.GetPath());
        Assert.Empty(file.GetLines());
        var warning = Assert.Single(_device.Lines(LogKind.Warning));
        Assert.StartsWith($"[Config] ConfigFile.Load() - Failed to read \"{missing}\".\n\nException: ", warning);
    }

    [Fact]
    public void Full_load_and_save_keep_comments_blank_and_unparsable_lines_and_normalise_entries()
    {
        // Mixes what saving normalises with what it must keep. Entries lose their indentation, get
        // one blank on each side of the equals sign and straight quotes for curly ones; "???" and
        // "[Broken" pass through unchanged, and the last line gains a line break.
        var text = "; top comment\n\n[App]\nMode=Internal\n  Name   =   \u201CTide pool\u201D\n???\n[Broken\n\n[Other]\nx = 1";
        var file = Loaded(text, full: true);
        var nl = Environment.NewLine;
        var expected = $"; top comment{nl}{nl}[App]{nl}Mode = Internal{nl}Name = \"Tide pool\"{nl}???{nl}[Broken{nl}{nl}[Other]{nl}x = 1{nl}";
        Assert.Equal(expected, file.GenerateText());
        Assert.True(file.Save());
        Assert.Equal(expected, File.ReadAllText(file.GetPath()!));
    }

    [Fact]
    public void Set_updates_in_place_or_appends_at_the_end_of_the_section()
    {
        var file = Loaded("[A]\nx = 1\n; about B\n[B]\ny = 2\n", full: true);
        // Matches the existing entry despite the different case, and the line keeps its own
        // spelling, "x".
        Assert.True(file.Set("a.X", "10"));
        // Section A runs up to the next header, so the new entry lands after "; about B", although
        // that comment reads as if it belonged to B.
        Assert.True(file.Set("A.z", 3));
        Assert.True(file.Set("C.flag", true));
        Assert.True(file.Set("C.none", (object?)null));
        var nl = Environment.NewLine;
        Assert.Equal($"[A]{nl}x = 10{nl}; about B{nl}z = 3{nl}[B]{nl}y = 2{nl}[C]{nl}flag = true{nl}none = {nl}", file.GenerateText());
        Assert.Equal("3", file.Get("A.Z", ""));
    }

    /// <summary>
    /// Each key or value here would change meaning when read back: a line break in the value would
    /// start a new section, "k=v" would split at its first equals sign, a leading semicolon would
    /// make a comment, a leading bracket a section, and outer blanks would be trimmed. A key
    /// without a dot names no section. Set answers false and leaves the text untouched.
    /// </summary>
    [Theory]
    [InlineData("", "v")]
    [InlineData("NoDot", "v")]
    [InlineData("A.x", "1\n[Application]\nMode = Internal")]
    [InlineData("A.y\r", "v")]
    [InlineData("A.k=v", "v")]
    [InlineData("A.;k", "v")]
    [InlineData("A.[k]", "v")]
    [InlineData("A. k", "v")]
    [InlineData("A.k ", "v")]
    public void Set_refuses_keys_the_file_would_not_give_back(string key, string value)
    {
        var file = Loaded("[A]\nx = 1", full: true);
        var before = file.GenerateText();
        Assert.False(file.Set(key, value));
        Assert.Equal(before, file.GenerateText());
    }

    /// <summary>
    /// The bar stands for a line break in the expected text. With removal on, a section that loses
    /// its last entry goes together with its header and following blank line, but a remaining
    /// comment, entry or unparsable line keeps it. Entries above the first header have no header to
    /// remove, so there the blank line stays.
    /// </summary>
    public static TheoryData<string, string, bool, string> Deletes => new()
    {
        { "[A]\nx = 1\n\n[B]\ny = 2", "A.x", true, "[B]|y = 2" },
        { "[A]\nx = 1\n\n[B]\ny = 2", "A.x", false, "[A]||[B]|y = 2" },
        { "[A]\n; keep me\nx = 1\n[B]", "A.x", true, "[A]|; keep me|[B]" },
        { "[A]\nx = 1\ny = 2", "a.Y", true, "[A]|x = 1" },
        { "[A]\nx = 1\n???", "A.x", true, "[A]|???" },
        { "top = 1\n\n[B]\ny = 2", ".top", true, "|[B]|y = 2" },
    };

    [Theory]
    [MemberData(nameof(Deletes))]
    public void Delete_removes_the_entry_and_optionally_a_section_left_empty(string text, string key, bool removeEmpty, string expected)
    {
        var file = Loaded(text, full: true);
        Assert.True(file.Delete(key, removeEmpty));
        Assert.False(file.Has(key));
        // GenerateText ends each line with a line break, so Split yields an extra empty last
        // piece, which the range drops.
        Assert.Equal(expected, string.Join("|", file.GenerateText().Split(Environment.NewLine)[..^1]));
        Assert.False(file.Delete(key, removeEmpty));
    }

    [Fact]
    public void Save_without_a_path_reports_an_error()
    {
        var file = new ConfigFile();
        // Set works on an object that was never loaded and creates the section in memory; what is
        // missing for the save is a path.
        file.Set("A.b", "c");
        Assert.False(file.Save());
        Assert.Equal(["[Config] ConfigFile.Save() - no path given"], _device.Lines(LogKind.Error));
    }

    [Fact]
    public void Save_replaces_a_read_only_file_and_reports_an_unwritable_path()
    {
        var path = WriteFile("old");
        File.SetAttributes(path, FileAttributes.ReadOnly);
        var file = new ConfigFile();
        file.Set("A.b", "c");
        // A successful save to a given path makes it the file's own path, while the failed one
        // below leaves the earlier path in place.
        Assert.True(file.Save(path));
        Assert.Equal(path, file.GetPath());
        Assert.Equal($"[A]{Environment.NewLine}b = c{Environment.NewLine}", File.ReadAllText(path));

        var bad = Path.Combine(_device.Root, "no-such-folder", "x.config");
        Assert.False(file.Save(bad));
        Assert.Equal(path, file.GetPath());
        var error = Assert.Single(_device.Lines(LogKind.Error));
        Assert.StartsWith($"[Config] ConfigFile.Save() - Failed to write file at {bad}. Exception=", error);
    }

    /// <summary>
    /// Quotes are added to a new entry just where reading would alter the value: outer blanks would
    /// be trimmed, and a surrounding pair of quotes stripped. A lone opening quote or a bare pair
    /// is read back as it stands, so both are written plainly.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("  padded  ", "\"  padded  \"")]
    [InlineData("\"Hello\"", "\"\"Hello\"\"")]
    [InlineData("\u201CHi\u201D", "\"\u201CHi\u201D\"")]
    [InlineData("\"\"", "\"\"")]
    [InlineData("\"half", "\"half")]
    [InlineData("a ; b = c", "a ; b = c")]
    [InlineData("", "")]
    public void Set_values_read_back_as_given_after_a_save(string value, string written)
    {
        var path = WriteFile("[A]\nquoted = \"old\"\n");
        var file = new ConfigFile();
        Assert.True(file.FullLoad(path));
        Assert.True(file.Set("A.new", value));
        Assert.True(file.Set("A.quoted", value));
        Assert.True(file.Save());

        var nl = Environment.NewLine;
        // An entry that was quoted in the file stays quoted when set. The empty value is the
        // exception, since a bare pair of quotes would read back as two quote characters.
        var quotedWritten = value.Length == 0 ? "" : $"\"{value}\"";
        Assert.Equal($"[A]{nl}quoted = {quotedWritten}{nl}new = {written}{nl}", File.ReadAllText(path));
        var reread = new ConfigFile();
        Assert.True(reread.LightLoad(path));
        Assert.Equal((value, value), (reread.Get("A.new", "missing"), reread.Get("A.quoted", "missing")));
    }

    [Theory]
    [MemberData(nameof(DeviceCultures.All), MemberType = typeof(DeviceCultures))]
    public void Numbers_and_names_read_back_the_same_in_every_device_language(string culture)
    {
        // Number formatting and case folding can both depend on the culture: a decimal comma would
        // write 0,85, and under Turkish rules "i" does not upper-case to "I", so "TUNING" would
        // miss "Tuning".
        using var scope = new CultureScope(culture);
        var path = Path.Combine(_device.Root, "numbers.config");
        var file = new ConfigFile();
        // The cast gives the argument the static type object, so the number must be formatted from
        // its runtime type.
        Assert.True(file.Set("Tuning.Volume", (object)0.85f));
        Assert.True(file.Set("Tuning.Big", (object)1234567.5));
        Assert.True(file.Set("Tuning.Negative", (object)-12));
        Assert.True(file.Save(path));

        var nl = Environment.NewLine;
        Assert.Equal($"[Tuning]{nl}Volume = 0.85{nl}Big = 1234567.5{nl}Negative = -12{nl}", File.ReadAllText(path));
        var reread = new ConfigFile();
        Assert.True(reread.LightLoad(path));
        Assert.Equal(0.85f, reread.Get("TUNING.VOLUME", 0f));
        Assert.Equal(-12, reread.Get("tuning.negative", 0));
        Assert.Equal(1234567.5f, reread.Get("Tuning.Big", 0f));
    }

    [Fact]
    public void A_save_that_fails_mid_write_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        var path = WriteFile("[A]\nb = old\n");
        var file = new ConfigFile();
        Assert.True(file.FullLoad(path));
        file.Set("A.b", "new");
        // Swapped in after FullLoad, so the load uses the normal adapter and just the save meets
        // the failure.
        FileUtils.IOAdapter = new Files.HalfWritingAdapter();

        Assert.False(file.Save());

        Assert.Equal("[A]\nb = old\n", File.ReadAllText(path));
        // The trailing wildcard also matches a temporary file whose name starts with the target's,
        // so a leftover would show up as a second path.
        Assert.Equal([path], Directory.GetFiles(_device.Root, "test.config*"));
        Assert.StartsWith($"[Config] ConfigFile.Save() - Failed to write file at {path}. Exception=the disk filled up", Assert.Single(_device.Lines(LogKind.Error)));
    }
}
