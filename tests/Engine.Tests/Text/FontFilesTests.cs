/*
 * Checks how FontFiles.Load decides whether a font file is one it has already loaded. Every load
 * gets the file's length, a reader for byte ranges, a callback that parses the file and one that
 * hands over all its bytes. The tests tell a shared face from a separate one by counting parses,
 * by throwing from callbacks that must stay unused and by comparing the Data arrays. The private
 * helpers prepare the bytes, patching tables in place after finding them through the font's table
 * directory.
 */
using System.Buffers.Binary;
using System.Text;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Tests.Text;

public sealed class FontFilesTests
{
    [Fact]
    public void A_second_copy_of_a_file_shares_the_first_face_under_its_own_name_without_reading_its_outlines()
    {
        var file = UniqueLoma();
        var parses = 0;
        FontFace Parse(string name)
        {
            parses++;
            return FontFace.Load(name, file);
        }

        var first = FontFiles.Load("package", file.Length, Slice(file), () => Parse("package"), () => file);
        // Counts the bytes the second load asks for. Its whole-file callback throws, so the load
        // fails if it needs more than the ranges it reads.
        long read = 0;
        var second = FontFiles.Load("bundle", file.Length, Slice(file, count => read += count), () => Parse("bundle"), () => throw new InvalidOperationException("not needed"));

        Assert.Equal(1, parses);
        Assert.Equal("bundle", second.Name);
        Assert.True(read < file.Length / 2, $"read {read} of {file.Length} bytes");
        Assert.All("กขAz ", c => Assert.Equal(first.Advance(c, 32), second.Advance(c, 32)));
        Assert.Equal((first.LineHeight(32), first.HasGlyph('ก')), (second.LineHeight(32), second.HasGlyph('ก')));
        Assert.Same(first.Data, second.Data);
    }

    public static TheoryData<string> OtherFiles => ["an outline table changed with its checksum", "a metric changed", "blank checksums"];

    [Theory]
    [MemberData(nameof(OtherFiles))]
    public void A_file_that_differs_is_parsed_on_its_own(string difference)
    {
        // SyntheticFont writes zero for every table checksum, and these two files have the same
        // length and directory. They differ just in one advance, 500 against 600, so comparing
        // checksums alone would take them for the same font.
        var (file, other) = difference switch
        {
            "blank checksums" => (SyntheticFont.Build(2, [0, 500], (3, 10, SyntheticFont.Format12(('A', 'A', 1)))),
                SyntheticFont.Build(2, [0, 600], (3, 10, SyntheticFont.Format12(('A', 'A', 1))))),
            _ => Pair(UniqueLoma(), difference),
        };
        var parses = 0;
        FontFace Parse(byte[] bytes)
        {
            parses++;
            return FontFace.Load("f", bytes);
        }

        var first = FontFiles.Load("f", file.Length, Slice(file), () => Parse(file), () => file);
        var second = FontFiles.Load("f", other.Length, Slice(other), () => Parse(other), () => other);

        Assert.Equal(2, parses);
        Assert.NotSame(first.Data, second.Data);
    }

    [Fact]
    public void A_copy_reads_its_own_bytes_when_the_first_copy_can_no_longer_read_its_outlines()
    {
        var file = UniqueLoma();
        var closed = false;
        // The lambda captures the variable, not its value, so setting closed later makes further
        // reads through the first face throw.
        byte[] Read(long offset, int count) => closed ? throw new ObjectDisposedException("package") : file.AsSpan((int)offset, count).ToArray();

        var first = FontFiles.Load("package", file.Length, Read, () => FontFace.Load("package", file.Length, Read), () => file);
        var second = FontFiles.Load("bundle", file.Length, Slice(file), () => throw new InvalidOperationException("shared"), () => [.. file]);
        // Closed only after both loads, so it is the later access to Data that meets the closed
        // reader.
        closed = true;

        Assert.Equal(file, second.Data);
        Assert.Throws<ObjectDisposedException>(() => first.Data);
    }

    private static Func<long, int, byte[]> Slice(byte[] file, Action<int>? counted = null) => (offset, count) =>
    {
        counted?.Invoke(count);
        return file.AsSpan((int)offset, count).ToArray();
    };

    // Faces stay known for the whole process, so each test gets a file no other test loads: Loma with a checksum
    // adjustment of its own in 'head' (which is among the bytes compared).
    private static byte[] UniqueLoma()
    {
        // Read returns a new array on each call, so the patch below stays out of other tests.
        var file = TestFonts.Read("Loma");
        var (head, _) = Table(file, "head");
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(head + 8), Random.Shared.Next());
        return file;
    }

    private static (byte[], byte[]) Pair(byte[] file, string difference)
    {
        var other = (byte[])file.Clone();
        var (tag, at) = difference == "a metric changed" ? ("hmtx", 0) : ("glyf", 100);
        var (offset, record) = Table(other, tag);
        // XOR with a non-zero value changes the byte whatever it held, and the length stays the
        // same.
        other[offset + at] ^= 0x55;
        if (tag == "glyf")
        {
            // The stored checksum only has to differ, so it is raised by one, not recomputed. A
            // changed metric keeps its old checksum and must be noticed from the metric bytes
            // themselves.
            BinaryPrimitives.WriteUInt32BigEndian(other.AsSpan(record + 4), BinaryPrimitives.ReadUInt32BigEndian(other.AsSpan(record + 4)) + 1);
        }
        return (file, other);
    }

    private static (int Offset, int Record) Table(byte[] font, string tag)
    {
        // The table count is at byte 4 and the 16-byte records start at byte 12: tag, checksum at
        // +4, offset at +8, length at +12. Two tables give records at 12 and 28.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int record = 12; record < 12 + (16 * count); record += 16)
        {
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), record);
            }
        }
        throw new InvalidOperationException($"No '{tag}' table.");
    }
}
