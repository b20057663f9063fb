/*
 * Checks that a file is replaced as a whole by way of a temporary file. Replace hands its callback
 * a temporary path, the callback writes the content there, and the result is then moved over the
 * target. The tests look at the target and at the files left in the folder, after success, after a
 * failure at either step, and with one replacement nested in another.
 */
using Tidepool.Engine.Device;

namespace Tidepool.Device.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_nothing_beside_it()
    {
        var path = _temp.File("state.txt");
        // The old text is longer on purpose: writing over it without cutting it off would leave
        // "new and longer".
        File.WriteAllText(path, "old and longer");

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_temp.Path));
    }

    public static TheoryData<string> Failures => ["in the write", "in the move"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_leaves_the_old_file_and_no_temporary_file(string where)
    {
        var path = _temp.File("state.txt");
        File.WriteAllText(path, "old");
        var folderInTheWay = _temp.File("folder");
        Directory.CreateDirectory(folderInTheWay);

        // For "in the move" the callback succeeds, but the target is a directory, so the last step
        // fails. ThrowsAny also accepts types derived from IOException.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Replace(where == "in the write" ? path : folderInTheWay, temporary =>
        {
            File.WriteAllText(temporary, "half of the n");
            if (where == "in the write")
            {
                throw new IOException("the disk filled up");
            }
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.True(Directory.Exists(folderInTheWay));
        // GetFiles leaves directories out, so only a forgotten temporary file could add to this
        // list.
        Assert.Equal([path], Directory.GetFiles(_temp.Path));
    }

    [Fact]
    public void Writers_of_one_file_get_temporary_names_of_their_own()
    {
        var path = _temp.File("state.txt");
        var names = new List<string>();

        AtomicFile.Replace(path, temporary =>
        {
            names.Add(temporary);
            // The inner call runs while the outer one is still writing, which gives two
            // overlapping writers without threads.
            AtomicFile.Replace(path, inner =>
            {
                names.Add(inner);
                File.WriteAllText(inner, "inner");
            });
            File.WriteAllText(temporary, "outer");
        });

        Assert.Equal(2, names.Distinct().Count());
        // Keeping the temporary file in the target's folder keeps the final move on one volume.
        Assert.All(names, name => Assert.Equal(_temp.Path, Path.GetDirectoryName(name)));
        // The inner replacement finishes first, so the outer one moves last and its text stands.
        Assert.Equal("outer", File.ReadAllText(path));
    }
}
