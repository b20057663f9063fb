/*
 * Checks how a tab-separated strings file becomes a table of tags and texts, and which log lines
 * tell of bad input. Each test puts file texts on a StringsTestDevice, loads the category CASE
 * into a new GameStringTable, and compares the entries with the warnings and errors logged under
 * GameString. Problems in single lines are logged as errors but the table still loads; a file that
 * can't be read as a whole gives a warning, and Load returns false.
 */
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Localization;

public sealed class GameStringTableTests
{
    /// <summary>
    /// This constant hides System.IO.Path inside the class, so the file helper has to be written
    /// with its full name.
    /// </summary>
    private const string Path = "Strings/enUS/CASE.txt";

    public static TheoryData<string, string, string[], string[]> Files => new()
    {
        // file text, expected "tag=text" entries, expected warnings, expected errors
        { "TAG\tTEXT\nA\tOne\nB\tTwo\n", "A=One|B=Two", [], [] },
        { "TEXT\tTAG\nOne\tA\n", "A=One", [], [] },
        { "# comment\n\nTAG\tNOTE\tTAG\tTEXT\tTAG\nlost\tn\tA\tOne\tlost\n", "A=One", [], [] },
        { "TAG\tTEXT\nA\tline\\nbreak\\tand tab\n", "A=line\nbreak\tand tab", [], [] },
        { "TAG\tTEXT\n  #A\tkept\n#B\tskipped\n", "  #A=kept", [], [] },
        { "TAG\tTEXT\nA\tfirst\nA\tlast\n a\tspaced \n", "A=last| a=spaced ", [], [] },
        { "TAG\tTEXT\n\nA\n# note\nB\tTwo\nC\n", "B=Two", [], ["GameStringTable.LoadFileEntries() - line 3 in \"" + Path + "\" is malformed", "GameStringTable.LoadFileEntries() - line 6 in \"" + Path + "\" is malformed"] },
        { "TAG\tTEXT\n", "", [], [] },
        { "TAG\tTEXT\nA\t\n", "A=", [], [] },
    };

    /// <summary>
    /// A header without TAG is refused at once. One with TAG but no TEXT is accepted, and reading
    /// fails only when the first entry needs its text.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        // file text, start of the expected warning
        { "# only a comment\n\n", "GameStringTable.LoadFile() - \"" + Path + "\" had a malformed header." },
        { "KEY\tVALUE\nA\tOne\n", "GameStringTable.LoadFile() - \"" + Path + "\" had a malformed header." },
        { "TAG\tVALUE\nA\tOne\n", "GameStringTable.LoadFile() - Failed to read \"" + Path + "\".\n\nException: " },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Entries_follow_the_header_columns_and_bad_lines_are_reported(string text, string expected, string[] warnings, string[] errors)
    {
        using var device = new StringsTestDevice(new Dictionary<string, string> { [Path] = text });
        var table = new GameStringTable();
        Assert.True(table.Load("CASE", Locale.enUS));
        Assert.Equal("CASE", table.GetCategory());
        Assert.Equal(expected, string.Join("|", table.GetAll().Select(e => e.Key + "=" + e.Value)));
        Assert.Equal(warnings, device.Lines("GameString", LogKind.Warning));
        Assert.Equal(errors, device.Lines("GameString", LogKind.Error));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_without_a_usable_header_gives_no_table(string text, string warning)
    {
        using var device = new StringsTestDevice(new Dictionary<string, string> { [Path] = text });
        var table = new GameStringTable();
        Assert.False(table.Load("CASE", Locale.enUS));
        Assert.Null(table.GetCategory());
        Assert.Empty(table.GetAll());
        // Only the start is compared, since the exception's own text follows and isn't fixed here.
        Assert.StartsWith(warning, Assert.Single(device.Lines("GameString", LogKind.Warning)));
        Assert.Equal(["GameStringTable.Load() - There are no entries for cat CASE."], device.Lines("GameString", LogKind.Error));
    }

    [Fact]
    public void A_header_with_one_column_and_no_entry_lines_loads_an_empty_table()
    {
        // The header lacks TEXT, but with no entry to read nothing fails, so the load succeeds
        // with an empty table.
        using var device = new StringsTestDevice(new Dictionary<string, string> { [Path] = "TAG\n# nothing\n" });
        var table = new GameStringTable();
        Assert.True(table.Load("CASE", Locale.enUS));
        Assert.Empty(table.GetAll());
    }

    [Theory]
    [InlineData("android")]
    [InlineData("windows")]
    public void A_missing_file_is_reported_and_the_old_table_is_cleared(string profile)
    {
        // The table is filled first, so the failed load has something to clear. On Android the
        // path names a file in the package; on Windows it is a full path on disk.
        using var device = new StringsTestDevice(new Dictionary<string, string> { [Path] = "TAG\tTEXT\nA\tOne\n" }, Tidepool.Engine.Device.DeviceProfile.Named(profile));
        var table = new GameStringTable();
        var file = System.IO.Path.Combine(device.Root, "CASE.txt");
        File.WriteAllText(file, "TAG\tTEXT\nA\tOne\n");
        Assert.True(table.Load("CASE", profile == "android" ? Path : file));
        Assert.Equal("One", table.Get("A"));

        // No thTH file was provided, so this load fails and must leave neither the old entries nor
        // the old category.
        Assert.False(table.Load("CASE", Locale.thTH));
        Assert.Null(table.Get("A"));
        Assert.Null(table.GetCategory());
        if (profile == "android")
        {
            // Only the Android device reads log.config from the package, so only it prints the category.
            Assert.StartsWith("GameStringTable.LoadFile() - Failed to read \"Strings/thTH/CASE.txt\".\n\nException: ", Assert.Single(device.Lines("GameString", LogKind.Warning)));
        }
    }

    [Fact]
    public void In_the_internal_mode_tags_that_differ_only_in_case_are_reported_once_per_pair()
    {
        using var device = new StringsTestDevice(new Dictionary<string, string> { [Path] = "TAG\tTEXT\nA\t1\na\t2\nB\t3\nA\t4\n" });
        // The check runs during Load, so the mode has to be switched on before it.
        GameStrings.IsInternalMode = () => true;
        var table = new GameStringTable();
        Assert.True(table.Load("CASE", Locale.enUS));
        // The report changes nothing in the table: A and a stay separate, and the later A replaces
        // the first.
        Assert.Equal("4", table.Get("A"));
        Assert.Equal("2", table.Get("a"));
        const string Suffix = " appears more than once in " + Path + ". All tags must be unique.";
        // Lines one, two and four hold A, a and A, which makes three pairs. Each report names the
        // earlier tag of its pair: A for A and a, A for A and A, and a for a and A.
        Assert.Equal(
            ["GameStringTable.CheckConflicts() - Tag A" + Suffix, "GameStringTable.CheckConflicts() - Tag A" + Suffix, "GameStringTable.CheckConflicts() - Tag a" + Suffix],
            device.Lines("GameString", LogKind.Error));
    }

    [Fact]
    public void Paths_name_the_locale_folder_and_the_category_file()
    {
        // A category gets the .txt ending added, while an asset path keeps the file name it is
        // given.
        Assert.Equal("Strings/zhCN/UPDATE.txt", GameStringTable.GetFilePathFromCategory("UPDATE", Locale.zhCN));
        Assert.Equal("Strings/thTH/x.bin", GameStrings.GetAssetPath(Locale.thTH, "x.bin"));
    }
}
