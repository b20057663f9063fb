/*
 * Checks how FontFace loads and measures fonts, and how it refuses bad ones. Shipped fonts show
 * real coverage, and SyntheticFont builds tiny ones whose advances reveal which glyph was reached.
 * CorruptFonts feeds two tests, one loading from a whole array and one through a callback that
 * fetches ranges, and both must fail with the same message. The last test damages real font data
 * at random.
 */
using System.Text;
using Tidepool.Engine.Text;

namespace Tidepool.Engine.Tests.Text;

public class FontFaceTests
{
    [Fact]
    public void The_shipped_faces_load_with_their_own_scripts()
    {
        Assert.Equal(2048, TestFonts.WenQuanYi.UnitsPerEm);
        Assert.All("中文漢字AZaz09,.", c => Assert.True(TestFonts.WenQuanYi.HasGlyph(c), $"WenQuanYi lacks {c}"));
        Assert.All("กขภาษาไทย่้็", c => Assert.True(TestFonts.Loma.HasGlyph(c), $"Loma lacks {c}"));
        // Each face lacks the other's script, so the two can be told apart by their coverage.
        Assert.False(TestFonts.WenQuanYi.HasGlyph('ก'));
        Assert.False(TestFonts.Loma.HasGlyph('中'));
        Assert.True(TestFonts.WenQuanYi.Ascent(32) > 0 && TestFonts.WenQuanYi.Descent(32) > 0);
    }

    [Fact]
    public void A_full_repertoire_subtable_wins_over_a_basic_plane_one_and_reaches_other_planes()
    {
        // Glyph advances 100, 200, 300, 400 show which glyph a codepoint reached.
        var data = SyntheticFont.Build(4, [100, 200, 300, 400],
            (3, 1, SyntheticFont.Format4(('A', 'A', 1))),
            (3, 10, SyntheticFont.Format12(('A', 'A', 2), (0x20000, 0x20001, 3))));
        var face = FontFace.Load("synthetic", data);

        // A leads to glyph 2 through the (3, 10) subtable, hence 300; the (3, 1) subtable would
        // give glyph 1 and 200. The range from 0x20000 starts at glyph 3, hence 400 below.
        Assert.Equal(300f, face.Advance('A', SyntheticFont.UnitsPerEm));
        Assert.Equal(400f, face.Advance(0x20000, SyntheticFont.UnitsPerEm));
        Assert.False(face.HasGlyph(0x20001)); // maps to glyph 4, past the glyph count
        Assert.False(face.HasGlyph('B'));
        Assert.Equal(100f, face.Advance('B', SyntheticFont.UnitsPerEm)); // the missing glyph's advance
    }

    [Fact]
    public void Metrics_scale_from_font_units_to_pixels_per_em()
    {
        var face = FontFace.Load("synthetic", SyntheticFont.Build(2, [0, 500], (3, 10, SyntheticFont.Format12(('A', 'A', 1)))));

        // An advance of 500 units becomes 10 pixels at size 20, so the em has 1000 units. Ascent
        // and descent are both positive, and here they add up to the line height: 16 + 4 = 20.
        Assert.Equal(10f, face.Advance('A', 20));
        Assert.Equal(16f, face.Ascent(20));
        Assert.Equal(4f, face.Descent(20));
        Assert.Equal(20f, face.LineHeight(20));
        Assert.Equal(20f, face.PixelHeight(20));
    }

    public static TheoryData<string, byte[]> CorruptFonts()
    {
        // A fixed seed gives the same noise on every run, so a failure can be repeated.
        var random = new Random(7);
        var noise = new byte[512];
        random.NextBytes(noise);
        // Bytes 00 01 00 00 are the TrueType version, so this copy gets past a version check and
        // its random table directory is read.
        var noiseAfterVersion = (byte[])noise.Clone();
        noiseAfterVersion[0] = 0;
        noiseAfterVersion[1] = 1;
        noiseAfterVersion[2] = 0;
        noiseAfterVersion[3] = 0;
        var loma = TestFonts.Read("Loma");
        var withoutCmap = (byte[])loma.Clone();
        int cmapRecord = FindTableRecord(withoutCmap, "cmap");
        // Changes one letter of the tag, so the font stays whole except that no table is called
        // cmap.
        Encoding.ASCII.GetBytes("cmaq").CopyTo(withoutCmap, cmapRecord);
        // Platform 1 is Macintosh, so the font has a readable subtable but none for Unicode.
        var noUnicodeCmap = SyntheticFont.Build(2, [500], (1, 0, SyntheticFont.Format4(('A', 'A', 1))));

        return new()
        {
            { "empty", [] },
            { "truncated header", loma[..8] },
            { "collection", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12] },
            { "random bytes", noise },
            { "random bytes after a TrueType version", noiseAfterVersion },
            { "directory pointing past the end", loma[..1000] },
            { "missing cmap table", withoutCmap },
            { "no Unicode cmap subtable", noUnicodeCmap },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFonts))]
    public void Corrupt_fonts_are_refused_with_a_one_line_message(string fault, byte[] data)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(fault, data));
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [MemberData(nameof(CorruptFonts))]
    public void A_font_parsed_from_its_tables_is_refused_as_the_whole_file_is(string fault, byte[] data)
    {
        var whole = Assert.Throws<InvalidDataException>(() => FontFace.Load(fault, data));
        // The callback slices the same bytes. A range past the end throws
        // ArgumentOutOfRangeException from AsSpan, so the loader must check ranges before it asks
        // for them.
        var parts = Assert.Throws<InvalidDataException>(() => FontFace.Load(fault, data.Length, (offset, count) => data.AsSpan((int)offset, count).ToArray()));
        Assert.Equal(whole.Message, parts.Message);
    }

    [Fact]
    public void A_font_parsed_from_its_tables_measures_as_the_whole_file_does_and_reads_the_rest_when_asked()
    {
        var file = TestFonts.Read("WenQuanYiMicroHei");
        long read = 0;

        var face = FontFace.Load("parts", file.Length, (offset, count) =>
        {
            // Adds up the bytes requested, which shows how much of the file loading and measuring
            // need.
            read += count;
            return file.AsSpan((int)offset, count).ToArray();
        });

        // Has to stand before the use of Data, which fetches the rest of the file.
        Assert.True(read < file.Length / 4, $"read {read} of {file.Length} bytes");
        // WenQuanYi has no glyph for the Thai letter at the end, so the advance of the missing
        // glyph is compared as well.
        Assert.All("中文漢字AZaz09,.…ก", c => Assert.Equal(TestFonts.WenQuanYi.Advance(c, 32), face.Advance(c, 32)));
        Assert.Equal((TestFonts.WenQuanYi.LineHeight(32), TestFonts.WenQuanYi.Ascent(32)), (face.LineHeight(32), face.Ascent(32)));
        Assert.Equal(file, face.Data);
    }

    [Fact]
    public void A_collection_is_refused_with_a_message_that_asks_for_a_single_face()
    {
        var error = Assert.Throws<InvalidDataException>(() => FontFace.Load("c", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 0]));
        Assert.Contains("single face", error.Message);
    }

    [Fact]
    public void Damaged_copies_of_a_real_font_load_or_fail_only_with_invalid_data()
    {
        // The first 3 KB hold Loma's table directory, head, hhea, maxp, hmtx and cmap.
        var original = TestFonts.Read("Loma");
        // The fixed seed makes the 300 damaged copies the same on every run.
        var random = new Random(11);
        for (int attempt = 0; attempt < 300; attempt++)
        {
            // Starts from the undamaged bytes each time, so at most eight bytes differ and damage
            // doesn't pile up.
            var damaged = (byte[])original.Clone();
            for (int i = 0; i < 8; i++)
            {
                damaged[random.Next(3000)] = (byte)random.Next(256);
            }
            try
            {
                // Loading may succeed, since a changed byte can be harmless. Any exception other
                // than InvalidDataException escapes the catch and fails the test.
                FontFace.Load("damaged", damaged);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    /// <summary>
    /// Returns the offset of the table's directory record, which begins with its tag, and not of
    /// the table itself. The table count is big-endian in bytes 4 and 5, and records of 16 bytes
    /// follow from byte 12, so 10 tables are searched from 12 up to 172. A missing tag throws, so a
    /// test can't go on with an unchanged font.
    /// </summary>
    private static int FindTableRecord(byte[] font, string tag)
    {
        int count = (font[4] << 8) | font[5];
        for (int record = 12; record < 12 + (16 * count); record += 16)
        {
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return record;
            }
        }
        throw new InvalidOperationException($"No '{tag}' table.");
    }
}
