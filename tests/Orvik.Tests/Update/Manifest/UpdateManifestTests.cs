/*
 * Exercises UpdateManifest in two ways: parsing, comparing and merging in memory, and saving,
 * loading and reading versions through real files in the device's persistent data folder. Parse
 * failures do not throw here. They are observed through the Error lines that the device's log
 * records, so the device must exist before a manifest is used. Most tests compare whole written
 * text, which pins field order, casing and line ends together.
 */
using System.Text;
using Orvik;
using Tidepool.Engine;

namespace Tidepool.Orvik.Tests.Update.Manifest;

public sealed class UpdateManifestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// folder and an empty message list. That is what lets tests assert exact Error lines and
    /// counts.
    /// </summary>
    private readonly UpdateTestDevice _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Ends every line, the last included, with the platform's line end, so expected blocks can be
    /// joined with a plain +.
    /// </summary>
    private static string Written(params string[] lines) => string.Concat(lines.Select(line => line + Environment.NewLine));

    /// <summary>
    /// Both flags are written first even when the input sets neither, so expectations for such
    /// input begin with this block.
    /// </summary>
    private static readonly string Defaults = Written("flag;version;0", "flag;required;True");

    /// <summary>Manifest text, its written form after parsing, and the Error lines the parse logs.</summary>
    public static TheoryData<string, string, string[]> LineForms => new()
    {
        { "flag;version;12", Written("flag;version;12", "flag;required;True"), [] },
        { "FLAG;VERSION;7\r\nFlag;Required;false", Written("flag;version;7", "flag;required;False"), [] },
        { "flag;version;abc", Defaults, [] },
        { "FLAG;REQUIRED;TRUE", Defaults, [] },
        { "flag;required;yes", Written("flag;version;0", "flag;required;False"), [] },
        { "flag;Colour;red\nflag;version;3", Written("flag;version;3", "flag;required;True"), ["Colour is unsupported"] },
        { "remap;ui.bundle+Button;ui2.bundle", Defaults + Written("remap;ui.bundle+Button;ui2.bundle"), [] },
        { "remap;;ui2.bundle\nREMAP;ui.bundle+Icon;", Defaults, [] },
        { "ui/main.bundle;1024;0123456789abcdef0123456789abcdef", Defaults + Written("ui/main.bundle;1024;0123456789abcdef0123456789abcdef"), [] },
        { "data;many;abc", Defaults + Written("data;0;abc"), [] },
        { ";12;abc\n\n   \r\na;1;x", Defaults + Written("a;1;x"), [] },
        { "a;1;x\rb;2;y\r\rc;3;z", Defaults + Written("a;1;x", "b;2;y", "c;3;z"), [] },
        { "a;1;x\nb;2;y\na;5;z", Defaults + Written("a;5;z", "b;2;y"), [] },
        { "a;1;x\nb;2\nc;3;z\nflag;version;9", Defaults + Written("a;1;x"), ["Bad update manifest"] },
        { "flag;version;4\na;1;x;extra\nb;2;y", Written("flag;version;4", "flag;required;True"), ["Bad update manifest"] },
        { "", Defaults, [] },
    };

    /// <summary>
    /// A line with the wrong number of fields stops the parse but keeps what came before: in
    /// "a;1;x", "b;2", "c;3;z", "flag;version;9" only a survives and the version stays 0. An
    /// unknown flag is logged and parsing goes on. A repeated file name replaces the earlier entry
    /// in its old position, so a, b, a gives a;5;z then b;2;y.
    /// </summary>
    [Theory]
    [MemberData(nameof(LineForms))]
    public void Every_line_form_parses_to_its_written_form_and_back(string text, string written, string[] errors)
    {
        var manifest = new UpdateManifest();
        manifest.Parse(text);

        Assert.Equal(written, manifest.ToString());
        // Checked before the second parse, so the lines counted come from the first one alone.
        Assert.Equal(errors, _device.UpdateLines(LogKind.Error));
        var again = new UpdateManifest();
        again.Parse(manifest.ToString());
        Assert.Equal(written, again.ToString());
    }

    /// <summary>
    /// GetRemapBundleDic returns null until a remap line has been met, so a caller has to handle
    /// null as well as an empty table.
    /// </summary>
    [Fact]
    public void A_redirect_line_is_stored_under_its_exact_key_and_an_ignored_one_still_makes_the_table()
    {
        var withRedirect = new UpdateManifest();
        withRedirect.Parse("remap;ui.bundle+Button;ui2.bundle");
        var table = withRedirect.GetRemapBundleDic();
        Assert.NotNull(table);
        Assert.Equal("ui2.bundle", table["ui.bundle+Button"]);

        // The empty source name keeps the entry out, yet meeting the line is enough to create the
        // table.
        var ignored = new UpdateManifest();
        ignored.Parse("remap;;ui2.bundle");
        Assert.Empty(ignored.GetRemapBundleDic()!);

        Assert.Null(new UpdateManifest().GetRemapBundleDic());
    }

    [Fact]
    public void A_missing_reader_leaves_the_manifest_unchanged()
    {
        var manifest = new UpdateManifest();
        manifest.Parse("flag;version;3\na;1;x");
        // The casts pick the overload, since a bare null would fit both the reader and the string
        // version. Neither call clears what the first parse stored.
        manifest.Parse((TextReader?)null);
        manifest.Parse((string?)null);

        Assert.Equal(3, manifest.version);
        Assert.Single(manifest.Items);
    }

    /// <summary>
    /// Results keep the remote order. In the third case c is missing locally, a matches, and b has
    /// another md5, giving "c,b"; z exists only locally and is ignored. The last case shows that
    /// md5 text is compared with case.
    /// </summary>
    [Theory]
    [InlineData("a;1;aa\nb;2;bb", "a;1;aa\nb;2;bb", "")]
    [InlineData("a;1;aa\nb;2;bb", "", "a,b")]
    [InlineData("c;3;cc\na;1;aa\nb;2;bb", "a;1;aa\nb;2;XX\nz;9;zz", "c,b")]
    [InlineData("a;1;AA", "a;1;aa", "a")]
    public void CompareDifference_lists_the_remote_files_the_local_manifest_lacks_or_holds_with_another_md5(
        string remoteText, string localText, string expected)
    {
        var remote = new UpdateManifest();
        remote.Parse(remoteText);
        var local = new UpdateManifest();
        local.Parse(localText);

        var names = string.Join(",", remote.CompareDifference(local).Select(item => item.fileName));

        Assert.Equal(expected, names);
    }

    /// <summary>
    /// The second UpdateData call merges: it replaces a where it stands and leaves b alone.
    /// Contains ignores size, so a with size 99 matches on "a2", while the replaced md5 "aa" no
    /// longer does.
    /// </summary>
    [Fact]
    public void Contains_and_UpdateData_work_by_file_name_and_md5()
    {
        var manifest = new UpdateManifest();
        manifest.UpdateData([new UpdateItem("a", 1, "aa"), new UpdateItem("b", 2, "bb")]);
        manifest.UpdateData([new UpdateItem("a", 3, "a2")]);

        Assert.True(manifest.Contains(new UpdateItem("a", 99, "a2")));
        Assert.False(manifest.Contains(new UpdateItem("a", 3, "aa")));
        Assert.False(manifest.Contains(new UpdateItem("c", 1, "cc")));
        Assert.Equal(["a;3;a2", "b;2;bb"], manifest.Items.Select(item => item.ToString()));
    }

    [Fact]
    public void Save_sets_or_keeps_the_version_replaces_the_file_and_loads_back_equal()
    {
        var path = Path.Combine(_device.PersistentData, "update.txt");
        // Longer than the manifest that replaces it, so any old content left behind would show up
        // in the comparison below.
        File.WriteAllText(path, new string('x', 5000));
        var manifest = new UpdateManifest();
        manifest.Parse("flag;version;3\nflag;required;false\nremap;a+b;c\nui/x.bundle;10;abc");

        // A version of -1 keeps the parsed 3, while 8 overrides it. The first result is read back
        // before the second save overwrites the file.
        Assert.True(manifest.Save(path, -1));
        Assert.Equal(3, UpdateManifest.GetVersion(path));
        Assert.True(manifest.Save(path, 8));

        var loaded = new UpdateManifest();
        loaded.Load(path);
        Assert.Equal(8, loaded.version);
        Assert.Equal(manifest.ToString(), loaded.ToString());
        Assert.Equal(manifest.ToString(), File.ReadAllText(path));
        // The pattern would also match a working file left beside the target under a name starting
        // with "update".
        Assert.Equal(["update.txt"], Directory.GetFiles(_device.PersistentData, "update*").Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-8 with byte order mark")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    public void Load_reads_a_manifest_file_in_any_encoding_a_text_reader_makes_out(string encodingName)
    {
        var path = Path.Combine(_device.PersistentData, "update.txt");
        // Only the plain utf-8 case is written without a byte order mark. The encodings from
        // GetEncoding emit one, which is how a reader can tell them apart.
        var encoding = encodingName == "utf-8" ? new UTF8Encoding(false) : Encoding.GetEncoding(encodingName.Replace(" with byte order mark", ""));
        // The accented letter makes a wrongly chosen encoding visible in the item name.
        File.WriteAllText(path, "flag;version;4\nui/é.bundle;10;abc\n", encoding);
        var manifest = new UpdateManifest();

        manifest.Load(path);

        Assert.Equal(4, manifest.version);
        Assert.Equal(["ui/é.bundle;10;abc"], manifest.Items.Select(item => item.ToString()));
    }

    /// <summary>
    /// Save does not create the missing folder; it returns false and logs a single Error line
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void Save_into_a_missing_folder_reports_failure_and_writes_nothing()
    {
        var path = Path.Combine(_device.PersistentData, "nowhere", "update.txt");

        Assert.False(new UpdateManifest().Save(path, 1));

        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.Single(_device.UpdateLines(LogKind.Error));
    }

    /// <summary>
    /// The first version line wins, so 6 is returned and 7 is not reached. A malformed line ahead
    /// of it ends the search with 0, as do a missing version line and a value that is not a number.
    /// </summary>
    [Theory]
    [InlineData("a;1;x\nflag;version;6\nflag;version;7", 6)]
    [InlineData("\n\nflag;required;true\nFLAG;Version;5", 5)]
    [InlineData("a;1;x\nb;2\nflag;version;6", 0)]
    [InlineData("a;1;x\nb;2;y", 0)]
    [InlineData("flag;version;many", 0)]
    public void GetVersion_reads_only_as_far_as_the_version_line(string text, int version)
    {
        var path = Path.Combine(_device.PersistentData, "update.txt");
        File.WriteAllText(path, text);

        Assert.Equal(version, UpdateManifest.GetVersion(path));
    }

    [Fact]
    public void A_missing_file_gives_version_0_and_an_empty_manifest_without_throwing()
    {
        var path = Path.Combine(_device.PersistentData, "absent.txt");
        var manifest = new UpdateManifest();

        manifest.Load(path);

        Assert.Equal(0, UpdateManifest.GetVersion(path));
        Assert.Equal(Defaults, manifest.ToString());
        Assert.True(manifest.isRequired);
        // Load and GetVersion together leave two Error lines, so the count is taken after both
        // have run.
        Assert.Equal(2, _device.UpdateLines(LogKind.Error).Count());
    }

    [Fact]
    public void AddFile_names_the_file_relative_to_the_streaming_assets_folder()
    {
        var shipped = Path.Combine(_device.Root, "shipped");
        Directory.CreateDirectory(Path.Combine(shipped, "ui"));
        var file = Path.Combine(shipped, "ui", "main.bundle");
        File.WriteAllText(file, "abc");
        // The adapter is shared static state and must be in place before AddFile, which takes the
        // folder prefix off the path. The next UpdateTestDevice installs its own adapter again.
        FileUtils.IOAdapter = new ShippedFolderAdapter(shipped);
        var manifest = new UpdateManifest();

        manifest.AddFile(shipped + "/ui/main.bundle");

        // Three bytes were written, hence size 3, and the last field is the MD5 of "abc".
        Assert.Equal("ui/main.bundle;3;900150983cd24fb0d6963f7d28e17f72", Assert.Single(manifest.Items).ToString());
    }

    private sealed class ShippedFolderAdapter(string streamingAssets) : FileIOAdapter_Common
    {
        public override string StreamingAssetsPath => streamingAssets;
    }
}
