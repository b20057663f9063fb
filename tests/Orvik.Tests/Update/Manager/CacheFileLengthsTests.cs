/*
 * Measures real files in a temporary folder and checks that CacheFileLengths gives the byte length
 * for each name, or Missing where the name leads to no regular file. The tests go through
 * LengthsOf, which adds the names one by one and then calls Finish, whose array has to line up
 * with the names by position.
 */
using Orvik;

namespace Tidepool.Orvik.Tests.Update.Manager;

public sealed class CacheFileLengthsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("tidepool-lengths-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Each_name_gets_the_length_of_a_regular_file_there_and_anything_else_counts_as_missing()
    {
        Write("plain.bin", 5);
        Write("empty.bin", 0);
        Write("ui/deep/menu.bundle", 3);
        Write("naïve é.bin", 2);
        Directory.CreateDirectory(Path.Combine(m_folder, "folder.bin"));
        // A relative target is resolved from the link's own folder. This link therefore reports
        // the 5 bytes of plain.bin, while the next one leads nowhere and counts as missing.
        File.CreateSymbolicLink(Path.Combine(m_folder, "link.bin"), "plain.bin");
        File.CreateSymbolicLink(Path.Combine(m_folder, "dangling.bin"), "nowhere.bin");
        (string Name, long Length)[] expected =
        [
            ("plain.bin", 5), ("empty.bin", 0), ("ui/deep/menu.bundle", 3), ("naïve é.bin", 2), ("link.bin", 5),
            ("folder.bin", CacheFileLengths.Missing), ("gone.bin", CacheFileLengths.Missing), ("dangling.bin", CacheFileLengths.Missing),
            ("plain.bin/under.bin", CacheFileLengths.Missing), ("gone/under.bin", CacheFileLengths.Missing),
        ];

        var lengths = LengthsOf(m_folder, expected.Select(entry => entry.Name));

        Assert.Equal(expected.Select(entry => entry.Length), lengths);
    }

    [Theory]
    [InlineData(3 * 2048)]
    [InlineData(20_000)]
    public void Lengths_of_many_names_shared_among_worker_threads_stay_in_the_order_of_the_names(int count)
    {
        var names = Enumerable.Range(0, count).Select(i => $"many/file{i}.bin").ToArray();
        var expected = new long[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // Only each 97th name gets a file, with lengths that vary: 0 bytes for i = 0, 6 bytes
            // for i = 97. A result that lands in a neighbour's slot therefore breaks the
            // comparison.
            expected[i] = i % 97 == 0 ? Write(names[i], i % 13) : CacheFileLengths.Missing;
        }

        Assert.Equal(expected, LengthsOf(m_folder, names));
    }

    [Fact]
    public void Every_name_in_a_folder_that_does_not_exist_is_missing()
    {
        var lengths = LengthsOf(Path.Combine(m_folder, "absent"), ["a.bin", "ui/b.bin"]);

        Assert.Equal([CacheFileLengths.Missing, CacheFileLengths.Missing], lengths);
    }

    [Fact]
    public void No_names_give_no_lengths()
    {
        Assert.Empty(LengthsOf(m_folder, []));
    }

    private static long[] LengthsOf(string folder, IEnumerable<string> names)
    {
        var lengths = CacheFileLengths.Under(new FileIOAdapter_Common(), folder);
        foreach (var name in names)
        {
            lengths.Add(name);
        }
        return lengths.Finish();
    }

    private long Write(string name, int length)
    {
        var path = Path.Combine(m_folder, name);
        // A name may contain folders, as ui/deep/menu.bundle does, and WriteAllBytes does not
        // create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[length]);
        return length;
    }
}
