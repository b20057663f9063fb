/*
 * Tests file access at two levels: the adapter that does the reading and writing, and the
 * FileUtils helpers that reach it through the static IOAdapter property. Nearly every test starts
 * a TestDevice, which installs the adapter and provides a temporary folder, then compares results
 * with what System.IO sees on the real disk. The writable-flag tests go from one file to a whole
 * tree, then to links and to an adapter that refuses one file.
 */
using Orvik;
using Orvik_FileIOAdapter;

namespace Tidepool.Orvik.Tests.Core.Files;

public sealed class FileIOAdapterTests
{
    [Fact]
    public void Init_adapter_installs_the_device_adapter_once_and_says_so()
    {
        using var device = TestDevice.StartWithoutAdapter("android");

        // The device starts without an adapter so that this call is the one that installs it. The
        // second call must keep the same instance and add no second log line.
        FileIOAdapterManager.InitAdapter();
        var first = FileUtils.IOAdapter;
        FileIOAdapterManager.InitAdapter();

        Assert.IsType<FileIOAdapter_NotWebGL>(first);
        Assert.Same(first, FileUtils.IOAdapter);
        Assert.Single(device.Lines, "[System] FileIOAdapterManager.InitAdapter -> (FileIOAdapter_NotWebGL)");
    }

    [Fact]
    public void Opening_for_writing_keeps_the_content_after_what_is_written()
    {
        using var device = TestDevice.Start();
        var path = device.PathOf("partial.bin");
        var adapter = FileUtils.IOAdapter;
        adapter.File_WriteAllBytes(path, [1, 2, 3, 4]);

        // The stream is disposed before the file is read back, so the byte has reached the disk.
        // Writing starts at offset 0 without truncating: 1 2 3 4 becomes 9 2 3 4 and the size
        // stays 4.
        using (var stream = adapter.File_OpenWrite(path))
        {
            stream.Write([9]);
        }

        Assert.Equal(new byte[] { 9, 2, 3, 4 }, adapter.File_ReadAllBytes(path));
        Assert.Equal(4, adapter.File_Size(path, needCheckExist: true));
    }

    [Fact]
    public void Size_of_a_missing_file_is_zero_only_when_asked_to_check()
    {
        using var device = TestDevice.Start();
        var missing = device.PathOf("missing.bin");

        Assert.Equal(0, FileUtils.IOAdapter.File_Size(missing, needCheckExist: true));
        Assert.Throws<FileNotFoundException>(() => FileUtils.IOAdapter.File_Size(missing, needCheckExist: false));
    }

    [Fact]
    public void Text_round_trips_as_utf8()
    {
        using var device = TestDevice.Start();
        var adapter = FileUtils.IOAdapter;
        var path = device.PathOf("text.txt");

        adapter.File_WriteAllLines(path, ["สวัสดี", "你好"]);
        // The reader is closed before the same path is written again below, since an open handle
        // could block the write.
        using (var reader = adapter.File_OpenText(path))
        {
            Assert.Equal("สวัสดี", reader.ReadLine());
        }

        Assert.Equal(["สวัสดี", "你好"], adapter.File_ReadAllLines(path));
        adapter.File_WriteAllText(path, "héllo");
        Assert.Equal("héllo", adapter.File_ReadAllText(path));
    }

    [Fact]
    public void Persistent_data_folder_is_made_when_missing()
    {
        using var device = TestDevice.Start();
        var folder = device.Player.Application.PersistentDataPath;
        // Starting the player may already have made the folder, so it is deleted first; reading
        // the property must then bring it back.
        Directory.Delete(folder, recursive: true);

        Assert.Equal(folder, FileUtils.PersistentDataPath);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void Writable_flag_of_a_file_is_set_and_cleared()
    {
        using var device = TestDevice.Start();
        var path = device.PathOf("flag.txt");
        File.WriteAllText(path, "x");

        // The file is already writable here, yet the call returns true: the result says that the
        // flag has the wanted state, not that it changed. The repeated false below checks the same
        // for read-only.
        Assert.True(FileUtils.SetFileWritableFlag(path, setWritable: true));
        Assert.True(FileUtils.SetFileWritableFlag(path, setWritable: false));
        Assert.True(File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly));
        Assert.True(FileUtils.SetFileWritableFlag(path, setWritable: false));
        Assert.True(FileUtils.SetFileWritableFlag(path, setWritable: true));
        Assert.False(File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly));
    }

    [Fact]
    public void Writable_flags_of_missing_files_and_folders_are_not_set()
    {
        using var device = TestDevice.Start();

        Assert.False(FileUtils.SetFileWritableFlag(device.PathOf("missing.txt"), true));
        Assert.False(FileUtils.SetFolderWritableFlag(device.PathOf("missing"), true));
    }

    [Fact]
    public void Writable_flag_of_a_folder_reaches_every_file_below_it()
    {
        using var device = TestDevice.Start();
        var top = device.PathOf("tree");
        Directory.CreateDirectory(Path.Combine(top, "a", "b"));
        // One file at each depth, so a walk that stops at the top folder or one level down fails
        // the test.
        string[] files = [Path.Combine(top, "top.txt"), Path.Combine(top, "a", "mid.txt"), Path.Combine(top, "a", "b", "deep.txt")];
        foreach (var file in files)
        {
            File.WriteAllText(file, "x");
        }

        Assert.True(FileUtils.SetFolderWritableFlag(top, writable: false));
        Assert.All(files, file => Assert.True(File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly)));
        Assert.True(FileUtils.SetFolderWritableFlag(top, writable: true));
        Assert.All(files, file => Assert.False(File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly)));
    }

    [Fact]
    public void Writable_flag_of_a_folder_leaves_symbolic_links_alone()
    {
        using var device = TestDevice.Start();
        var top = device.PathOf("linked");
        Directory.CreateDirectory(Path.Combine(top, "sub"));
        var inside = Path.Combine(top, "sub", "inside.txt");
        var outside = device.PathOf("outside.txt");
        File.WriteAllText(inside, "x");
        File.WriteAllText(outside, "x");
        File.CreateSymbolicLink(Path.Combine(top, "dangling"), device.PathOf("nowhere"));
        File.CreateSymbolicLink(Path.Combine(top, "out"), outside);
        // This link leads back to the top folder, so a walk that followed it would go round in a
        // circle. The other two lead to a missing target and to a file outside the tree.
        Directory.CreateSymbolicLink(Path.Combine(top, "sub", "loop"), top);

        // True is expected even with the dangling link present: links are passed over and do not
        // count as failures.
        Assert.True(FileUtils.SetFolderWritableFlag(top, writable: false));

        Assert.True(File.GetAttributes(inside).HasFlag(FileAttributes.ReadOnly));
        Assert.False(File.GetAttributes(outside).HasFlag(FileAttributes.ReadOnly));
        Assert.True(FileUtils.SetFolderWritableFlag(top, writable: true));
    }

    [Fact]
    public void Writable_flag_of_a_folder_reports_a_file_that_kept_its_flag_and_still_sets_the_others()
    {
        using var device = TestDevice.Start();
        var top = device.PathOf("stuck");
        Directory.CreateDirectory(top);
        string[] files = [Path.Combine(top, "a.txt"), Path.Combine(top, "b.txt"), Path.Combine(top, "c.txt")];
        foreach (var file in files)
        {
            File.WriteAllText(file, "x");
        }
        // Replaces the adapter that the device installed, so the folder walk asks this one about
        // each file. Refusing the first name shows that a failure makes the total result false
        // without ending the walk.
        FileUtils.IOAdapter = new RefusingAdapter(files[0]);

        Assert.False(FileUtils.SetFolderWritableFlag(top, writable: false));
        Assert.All(files[1..], file => Assert.True(File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly)));
    }

    /// <summary>
    /// Returns false for one exact path without touching the file and passes other paths to the
    /// base class. The comparison is ordinal, so the walk must hand over the path spelled just as
    /// Path.Combine built it.
    /// </summary>
    private sealed class RefusingAdapter(string refused) : FileIOAdapter_Common
    {
        public override bool SetFileWritableFlag(string path, bool setWritable) =>
            path != refused && base.SetFileWritableFlag(path, setWritable);
    }
}
