/*
 * Tests unpacking of zip archives by FileUtils: content and progress, overwriting, entries that
 * point outside the target, suspension and unreadable archives. MakeZip builds each archive in the
 * device's temporary folder from pairs of name and text, storing names as given so that unusual
 * ones reach the extraction. The tests then look at the return value, the progress passed by
 * reference and the files on disk.
 */
using System.IO.Compression;
using System.Text;
using Orvik;

namespace Tidepool.Orvik.Tests.Core.Files;

public sealed class FileUtilsZipTests
{
    [Fact]
    public void Extraction_writes_every_entry_under_the_target_and_reports_full_progress()
    {
        using var device = TestDevice.Start();
        var zip = MakeZip(device, ("top.txt", "top"), ("nested/", null), ("nested/deep/file.bin", new string('x', 5000)));
        var target = device.PathOf("out");
        // Starts outside the range of 0 to 1, so the final 1 must have been set by the extraction.
        var progress = -1f;

        Assert.True(FileUtils.DecompressToDirectory(zip, target, ref progress));

        Assert.Equal(1f, progress);
        Assert.Equal("top", File.ReadAllText(Path.Combine(target, "top.txt")));
        Assert.Equal(5000, new FileInfo(Path.Combine(target, "nested", "deep", "file.bin")).Length);
        // The count covers archive entries, so "nested/" is included although it is a folder: two
        // files and one folder give 3.
        Assert.Equal(3, FileUtils.GetZippedFileCount(zip));
    }

    [Fact]
    public void Extraction_replaces_a_longer_file_of_the_same_name()
    {
        using var device = TestDevice.Start();
        var zip = MakeZip(device, ("config.txt", "new"));
        var target = device.PathOf("out");
        Directory.CreateDirectory(target);
        // The old text is longer than "new", so a write that failed to truncate would leave its
        // tail behind and be noticed.
        File.WriteAllText(Path.Combine(target, "config.txt"), "an older and much longer text");
        var progress = 0f;

        FileUtils.DecompressToDirectory(zip, target, ref progress);

        Assert.Equal("new", File.ReadAllText(Path.Combine(target, "config.txt")));
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("..\\escaped.txt")]
    [InlineData("inner/../../escaped.txt")]
    [InlineData("inner\\..\\..\\escaped.txt")]
    [InlineData("/tmp/escaped.txt")]
    [InlineData("\\escaped.txt")]
    [InlineData("C:/escaped.txt")]
    [InlineData("c:escaped.txt")]
    [InlineData("inner/..")]
    public void Entries_that_would_leave_the_target_are_skipped_with_an_error(string evilName)
    {
        using var device = TestDevice.Start();
        var zip = MakeZip(device, ("good.txt", "kept"), (evilName, "evil"), ("after.txt", "also kept"));
        // Two levels below the root, so an entry climbing one level out of the target would still
        // land where the search below finds it.
        var target = device.PathOf("nest/out");
        var progress = 0f;

        // A skipped entry does not count as failure: the entry after it is still written, the
        // result is true and progress reaches 1.
        Assert.True(FileUtils.DecompressToDirectory(zip, target, ref progress));

        Assert.Equal(1f, progress);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "good.txt")));
        Assert.Equal("also kept", File.ReadAllText(Path.Combine(target, "after.txt")));
        var written = Directory.EnumerateFiles(device.Root, "*", SearchOption.AllDirectories)
            .Where(file => File.ReadAllText(file) == "evil");
        Assert.Empty(written);
        // Absolute names would land outside the searched root. The content is compared too, since
        // an unrelated file of that name may exist.
        Assert.False(File.Exists("/tmp/escaped.txt") && File.ReadAllText("/tmp/escaped.txt") == "evil");
        Assert.Contains(device.Lines, line => line.StartsWith("[System] FileUtils.DecompressToDirectory - skipped entry", StringComparison.Ordinal));
    }

    [Fact]
    public void After_suspending_every_extraction_stops_at_once()
    {
        using var device = TestDevice.Start();
        var zip = MakeZip(device, ("a.txt", "a"), ("b.txt", "b"));
        var target = device.PathOf("out");
        var progress = 0f;

        FileUtils.SuspendDecompress();

        Assert.False(FileUtils.DecompressToDirectory(zip, target, ref progress));
        // The second call shows that suspension persists and is not used up by the first
        // extraction it stops.
        Assert.False(FileUtils.DecompressToDirectory(zip, target, ref progress));
        Assert.Equal(0f, progress);
        Assert.False(Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any());
    }

    [Fact]
    public void An_unreadable_archive_counts_minus_one_entries()
    {
        using var device = TestDevice.Start();
        var notZip = device.PathOf("broken.zip");
        File.WriteAllText(notZip, "not a zip archive");

        // Broken content and a missing file both give -1 instead of an exception.
        Assert.Equal(-1, FileUtils.GetZippedFileCount(notZip));
        Assert.Equal(-1, FileUtils.GetZippedFileCount(device.PathOf("missing.zip")));
    }

    /// <summary>
    /// Writes an archive and returns its path. A null text makes an entry without content, used for
    /// folder names ending in a slash. The archive is disposed on return, which writes its
    /// directory, so callers receive a complete file.
    /// </summary>
    private static string MakeZip(TestDevice device, params (string Name, string? Text)[] entries)
    {
        var path = device.PathOf(Guid.NewGuid().ToString("N") + ".zip");
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            var entry = archive.CreateEntry(name);
            if (text is not null)
            {
                // Closed at the end of this block, because an archive in Create mode allows just
                // one entry to be open for writing at a time.
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return path;
    }
}
