/*
 * Checks the pack format from both ends: AssetPackWriter gathers named entries and writes them
 * into one file, and AssetPackIndex reads that file's table and gives an entry's AssetLocation,
 * from which ReadAt takes the bytes. RawPack builds the same layout by hand, so the tests can
 * compare byte for byte and make packs the writer would refuse. A bad pack must be refused as a
 * whole, with an AssetPackException that names the file.
 */
using System.Text;
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests;

public sealed class AssetPackFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Uses only path, offset and size, so a match proves that the entry lies in the pack
    /// uncompressed and in one piece. ReadExactly throws if the file ends before the size is
    /// reached.
    /// </summary>
    private static byte[] ReadAt(AssetLocation location)
    {
        using var stream = new FileStream(location.FilePath, FileMode.Open, FileAccess.Read);
        stream.Position = location.Offset;
        var bytes = new byte[location.Size];
        stream.ReadExactly(bytes);
        return bytes;
    }

    [Fact]
    public void Written_entries_are_located_and_read_directly_from_the_file()
    {
        var large = new byte[300_000];
        new Random(7).NextBytes(large);
        var source = _temp.File("atlas.bundle");
        File.WriteAllBytes(source, large);
        var writer = new AssetPackWriter();
        writer.Add("ui.bundle", Bytes("ui bytes"));
        writer.AddFile("Movies/intro.mp4", source);
        writer.Add("empty.bundle", []);
        writer.Add("名前.bundle", [0, 255, 0]);
        var path = _temp.File("pack_ui.pack");

        writer.Write(path);
        var index = AssetPackIndex.Read(path);

        // Names come back in ordinal order and not in the order of adding: capital M first, then
        // e, u and the Japanese name.
        Assert.Equal(["Movies/intro.mp4", "empty.bundle", "ui.bundle", "名前.bundle"], index.EntryNames);
        Assert.Equal(large, ReadAt(index.Locate("Movies/intro.mp4")!));
        Assert.Equal(Bytes("ui bytes"), ReadAt(index.Locate("ui.bundle")!));
        // The expected offset is the index's own, so for an empty entry only the path and the size
        // 0 are fixed here.
        Assert.Equal(new AssetLocation(path, index.Locate("empty.bundle")!.Offset, 0), index.Locate("empty.bundle"));
        Assert.Equal(new byte[] { 0, 255, 0 }, ReadAt(index.Locate("名前.bundle")!));
        Assert.Null(index.Locate("UI.bundle"));
        Assert.Null(index.Locate("intro.mp4"));
        Assert.Empty(Directory.GetFiles(_temp.Path, "*.tmp"));
    }

    [Fact]
    public void The_file_follows_the_documented_layout_with_entries_in_ordinal_order()
    {
        var writer = new AssetPackWriter();
        writer.Add("b.bundle", Bytes("second"));
        writer.Add("a.bundle", Bytes("first"));
        var path = _temp.File("pack_x.pack");

        writer.Write(path);

        // The entries were added as b, a and are built by hand as a, b, so equal files show that
        // the writer sorts them.
        Assert.Equal(RawPack.Build(("a.bundle", Bytes("first")), ("b.bundle", Bytes("second"))), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_pack_without_entries_is_valid()
    {
        var path = _temp.File("pack_empty.pack");

        new AssetPackWriter().Write(path);

        Assert.Empty(AssetPackIndex.Read(path).EntryNames);
    }

    [Fact]
    public void Writing_again_replaces_the_pack_and_a_failed_write_keeps_the_old_one()
    {
        var path = _temp.File("pack_ui.pack");
        var first = new AssetPackWriter();
        first.Add("ui.bundle", Bytes("old"));
        first.Write(path);
        var second = new AssetPackWriter();
        second.Add("ui.bundle", Bytes("new"));
        second.Write(path);
        var oldBytes = File.ReadAllBytes(path);
        var source = _temp.File("gone.bundle");
        File.WriteAllText(source, "soon gone");
        var failing = new AssetPackWriter();
        failing.AddFile("gone.bundle", source);
        // AddFile wants the file to exist, so it is deleted only afterwards, and the failure comes
        // in Write.
        File.Delete(source);

        Assert.ThrowsAny<IOException>(() => failing.Write(path));

        Assert.Equal(oldBytes, File.ReadAllBytes(path));
        Assert.Equal(Bytes("new"), ReadAt(AssetPackIndex.Read(path).Locate("ui.bundle")!));
        Assert.Empty(Directory.GetFiles(_temp.Path, "*.tmp"));
    }

    /// <summary>
    /// Writer and reader share these names, so both keep one rule: a relative path with forward
    /// slashes, without empty, "." or ".." parts, drive letters or control characters.
    /// </summary>
    public static TheoryData<string> UnsafeNames => new()
    {
        "", "/abs.bundle", "../up.bundle", "a/../b.bundle", "./a.bundle", "a/./b.bundle", "a//b.bundle",
        "folder/", "a\\b.bundle", "C:drive.bundle", "tab\t.bundle", "nul\0.bundle", "..",
    };

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void The_writer_refuses_entry_names_that_would_leave_their_folder(string name)
    {
        var source = _temp.File("source.bundle");
        File.WriteAllBytes(source, [1]);
        var writer = new AssetPackWriter();

        Assert.Throws<ArgumentException>(() => writer.Add(name, [1]));
        Assert.Throws<ArgumentException>(() => writer.AddFile(name, source));
        // A refused call must leave no half-added entry behind.
        Assert.Empty(writer.EntryNames);
    }

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void The_reader_refuses_a_pack_that_names_an_unsafe_entry(string name)
    {
        var path = _temp.File("pack_bad.pack");
        // RawPack accepts the name that the writer refuses. One such name spoils the pack,
        // although ok.bundle itself is fine.
        File.WriteAllBytes(path, RawPack.Build(("ok.bundle", Bytes("ok")), (name, Bytes("escape"))));

        var error = Assert.Throws<AssetPackException>(() => AssetPackIndex.Read(path));

        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void The_writer_refuses_duplicates_overlong_names_and_missing_source_files()
    {
        var writer = new AssetPackWriter();
        writer.Add("ui.bundle", [1]);

        Assert.Throws<ArgumentException>(() => writer.Add("ui.bundle", [2]));
        // 65536 bytes is one more than a 16-bit length can hold.
        Assert.Throws<ArgumentException>(() => writer.Add(new string('a', ushort.MaxValue + 1), [1]));
        Assert.Throws<FileNotFoundException>(() => writer.AddFile("other.bundle", _temp.File("missing.bundle")));
        Assert.Equal(["ui.bundle"], writer.EntryNames);
    }

    /// <summary>
    /// Both names are 8 bytes long, which the calls of FirstOffsetField(8) rely on, and the data is
    /// 5 and 4 bytes. The rows below share this array, so none may change it in place.
    /// </summary>
    private static readonly byte[] s_valid = RawPack.Build(("a.bundle", Bytes("alpha")), ("b.bundle", Bytes("beta")));

    /// <summary>
    /// The entry count starts at byte 12, low byte first, so a 3 there claims one entry more than
    /// the two present. An entry's size lies 8 bytes after its offset field. The second size lies
    /// 34 after the first offset: 16 for the first entry's two numbers, 2 for a name length, 8 for
    /// the name and 8 for the second offset. Swapping the sizes 5 and 4 keeps their sum, so a check
    /// of the total alone would miss it. Cutting 12 bytes after the offset field leaves half of the
    /// size.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedPacks => new()
    {
        { "empty file", [] },
        { "header cut short", s_valid[..10] },
        { "wrong magic", RawPack.With(s_valid, p => p[0] = (byte)'X') },
        { "unknown version", RawPack.With(s_valid, p => p[8] = 2) },
        { "entry count beyond the file", RawPack.With(s_valid, p => p[12] = p[13] = p[14] = p[15] = 0xFF) },
        { "entry count one too many", RawPack.With(s_valid, p => p[12] = 3) },
        { "last entry cut short", s_valid[..^1] },
        { "trailing bytes", [.. s_valid, 0] },
        { "table cut short inside a size", RawPack.Build(("a.bundle", Bytes("alpha")))[..(RawPack.FirstOffsetField(8) + 12)] },
        { "offset off by one", RawPack.With(s_valid, p => RawPack.AddToInt64(p, RawPack.FirstOffsetField(8), 1)) },
        { "offset far beyond the file", RawPack.With(s_valid, p => RawPack.PutInt64(p, RawPack.FirstOffsetField(8), long.MaxValue)) },
        { "sizes swapped between entries", RawPack.With(s_valid, p => { RawPack.PutInt64(p, RawPack.FirstOffsetField(8) + 8, 4); RawPack.PutInt64(p, RawPack.FirstOffsetField(8) + 34, 5); }) },
        { "negative size", RawPack.With(s_valid, p => RawPack.PutInt64(p, RawPack.FirstOffsetField(8) + 8, -1)) },
        { "size beyond the file", RawPack.With(s_valid, p => RawPack.PutInt64(p, RawPack.FirstOffsetField(8) + 8, long.MaxValue)) },
        { "name not UTF-8", RawPack.Build(([0xFF, 0xFE], Bytes("x"))) },
        { "duplicate names", RawPack.Build(("a.bundle", Bytes("1")), ("a.bundle", Bytes("2"))) },
    };

    [Theory]
    [MemberData(nameof(DamagedPacks))]
    public void A_damaged_pack_is_refused(string damage, byte[] bytes)
    {
        var path = _temp.File("pack_damaged.pack");
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<AssetPackException>(() => AssetPackIndex.Read(path));

        Assert.True(error.Message.Contains(path, StringComparison.Ordinal), $"{damage}: {error.Message}");
    }

    /// <summary>
    /// Backs up the damage tests: if s_valid itself were unreadable, its rows would be refused for
    /// the wrong reason.
    /// </summary>
    [Fact]
    public void The_hand_built_pack_used_for_damage_reads_back()
    {
        var path = _temp.File("pack_valid.pack");
        File.WriteAllBytes(path, s_valid);

        var index = AssetPackIndex.Read(path);

        Assert.Equal(Bytes("beta"), ReadAt(index.Locate("b.bundle")!));
    }

    [Theory]
    [InlineData("pack_ui", "pack_ui.pack")]
    [InlineData("pack_atlas_dynamic", "pack_atlas_dynamic.pack")]
    [InlineData("pack_Android", "pack_Android.pack")]
    [InlineData("pack_my bundle", "pack_my bundle.pack")]
    public void A_pack_file_is_named_after_its_pack(string packName, string fileName)
    {
        Assert.True(AssetPackNames.IsValidPackName(packName));
        Assert.Equal(fileName, AssetPackNames.FileNameFor(packName));
    }

    /// <summary>
    /// A trailing dot or space is refused too: Windows drops them from file names, so two pack
    /// names could mean one file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../pack_ui")]
    [InlineData("sub/pack_ui")]
    [InlineData("sub\\pack_ui")]
    [InlineData("C:pack_ui")]
    [InlineData("pack_ui.")]
    [InlineData("pack_ui ")]
    [InlineData("pack\nui")]
    public void A_pack_name_that_is_not_a_plain_file_name_is_refused(string packName)
    {
        Assert.False(AssetPackNames.IsValidPackName(packName));
        Assert.Throws<ArgumentException>(() => AssetPackNames.FileNameFor(packName));
    }
}
