/*
 * Checks that good document values arrive in component fields with the right type and content. The
 * first test turns a table of rows into one component, loads it once and reads every field back
 * through the row's own delegate. The second loads a scene twice from a package and checks how
 * each asset is decoded for its field type and which instances are shared. Its bitmap is built by
 * hand so that the expected pixels are known exactly.
 */
using System.Numerics;
using System.Text;
using Tidepool.Engine.Tests.Text;

namespace Tidepool.Engine.Tests.Scenes;

public sealed class FieldValueTests
{
    /// <summary>Field, its JSON value, how to read it back, and what it must read.</summary>
    private static readonly (string Field, string Json, Func<FieldKinds, object?> Read, object? Expected)[] s_rows =
    [
        ("Count", "7", f => f.Count, 7),
        ("Speed", "2.5", f => f.Speed, 2.5f),
        ("Precise", "0.125", f => f.Precise, 0.125),
        ("Big", "9007199254740993", f => f.Big, 9007199254740993L),
        ("Small", "255", f => f.Small, (byte)255),
        ("Flag", "true", f => f.Flag, true),
        ("Label", "\"hello\"", f => f.Label, "hello"),
        ("Letter", "\"x\"", f => f.Letter, 'x'),
        ("Mood", "\"Angry\"", f => f.Mood, Mood.Angry),
        ("Offset", "[1, 2]", f => f.Offset, new Vector2(1, 2)),
        ("Direction", "[1, 2, 3]", f => f.Direction, new Vector3(1, 2, 3)),
        ("Plane", "[1, 2, 3, 4]", f => f.Plane, new Vector4(1, 2, 3, 4)),
        ("Turn", "[0, 0, 0.6, 0.8]", f => f.Turn, new Quaternion(0, 0, 0.6f, 0.8f)),
        ("Tint", "\"#FF000080\"", f => f.Tint, new Color(1, 0, 0, 128 / 255f)),
        ("Shade", "[0.5, 0.25, 1]", f => f.Shade, new Color(0.5f, 0.25f, 1)),
        ("Maybe", "null", f => f.Maybe, null),
        ("Nothing", "null", f => f.Nothing, null),
        ("Numbers", "[3, 1, 2]", f => f.Numbers, new[] { 3, 1, 2 }),
        ("Moods", "[\"Angry\", \"Calm\"]", f => f.Moods, new[] { Mood.Angry, Mood.Calm }),
        ("Words", "[\"a\", \"b\"]", f => f.Words, new List<string> { "a", "b" }),
        ("Points", "[[1, 2], [3, 4]]", f => f.Points, new List<Vector2> { new(1, 2), new(3, 4) }),
        ("Stats", """{ "Health": 9, "Rates": [0.5], "Reach": { "Min": 1, "Max": 2 } }""",
            f => (f.Stats!.Health, f.Stats.Rates.Single(), f.Stats.Reach.Max), (9, 0.5f, 2f)),
        ("Range", """{ "min": -1, "max": 1 }""", f => (f.Range.Min, f.Range.Max), (-1f, 1f)),
        ("Volume", "0.75", f => f.Volume, 0.75f),
        ("_hidden", "42", f => f.Hidden, 42),
        ("Enabled", "false", f => f.Enabled, false),
    ];

    [Fact]
    public void Every_kind_of_field_value_is_set_from_the_document()
    {
        using var player = TestPlayers.Stepped();
        var warnings = SceneRun.Record(player, LogKind.Warning);
        // Each row becomes one entry, such as \"Count\": 7, so a new row is tested without further
        // code. The row for Big uses 2^53 + 1, which a double cannot hold: read by way of one it
        // would come out as 9007199254740992 and fail.
        var fields = string.Join(", ", s_rows.Select(row => $"\"{row.Field}\": {row.Json}"));

        SceneRun.Load(player, $$"""{ "objects": [ { "name": "kinds", "components": [ { "type": "FieldKinds", "fields": { {{fields}} } } ] } ] }""");

        var kinds = player.Find("kinds")!.GetComponent<FieldKinds>()!;
        // Equals settles numbers, structs, tuples and nulls, but arrays and lists compare by
        // reference, so those need SameItems. Mismatches are gathered as text, so one run reports
        // every wrong field.
        var wrong = s_rows.Where(row => !Equals(row.Expected, row.Read(kinds)) && !SameItems(row.Expected, row.Read(kinds)))
            .Select(row => $"{row.Field}: expected {row.Expected}, read {row.Read(kinds)}");
        Assert.Empty(wrong);
        // A value may read back correctly and still have caused a complaint, so the warnings are
        // checked as well.
        Assert.Empty(warnings);
    }

    [Fact]
    public void Assets_come_from_the_package_decoded_by_field_type_and_each_once_per_source()
    {
        var font = SyntheticFont.Build(2, [500], (3, 1, SyntheticFont.Format4((65, 65, 1))));
        // The story file begins with a UTF-8 byte order mark, which must not end up in the string.
        // The picture and the font are each named by two fields, to show sharing within one load.
        using var files = new TestPackage(
            ("Pictures/dot.bmp", TwoPixelBitmap()),
            ("Fonts/Face.ttf", font),
            ("Texts/story.txt", [.. Encoding.UTF8.Preamble, .. "Once"u8]),
            ("Data/blob.bin", [1, 2, 3]),
            TestPackage.Text("Scenes/Assets.json", """
                { "objects": [ { "name": "kinds", "components": [ { "type": "FieldKinds", "fields": {
                    "Picture": { "asset": "Pictures/dot.bmp" },
                    "Icon": { "asset": "Pictures/dot.bmp" },
                    "Font": { "asset": "Fonts/Face.ttf" },
                    "SameFont": { "asset": "Fonts/Face.ttf" },
                    "Story": { "asset": "Texts/story.txt" },
                    "Blob": { "asset": "Data/blob.bin" } } } ] } ] }
                """));
        using var player = files.StartPlayer();

        SceneRun.Finish(player, player.Scenes.LoadFromPackageAsync("Scenes/Assets.json"));
        var first = player.Find("kinds")!.GetComponent<FieldKinds>()!;
        // Loads the same scene again, so that the font can be compared across two loads.
        SceneRun.Finish(player, player.Scenes.LoadFromPackageAsync("Scenes/Assets.json"));
        var second = player.Find("kinds")!.GetComponent<FieldKinds>()!;

        Assert.Equal((2, 1), (first.Picture!.Width, first.Picture.Height));
        // Four bytes for each pixel in the order red, green, blue, alpha: the file's blue-first
        // bytes are swapped, and full alpha is added.
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 255], first.Picture.Pixels);
        // The sprite is built on the very texture that the Picture field received, and its
        // rectangle covers the whole 2 by 1 image.
        Assert.Same(first.Picture, first.Icon!.Texture);
        Assert.Equal(new Rect(0, 0, 2, 1), first.Icon.Rect);
        Assert.Equal("Face", first.Font!.Name);
        Assert.Same(first.Font, first.SameFont);
        Assert.Same(first.Font, second.Font);
        Assert.Equal("Once", first.Story);
        Assert.Equal([1, 2, 3], first.Blob);
    }

    /// <summary>A 24-bit BMP, one row: a red pixel, then a blue one.</summary>
    private static byte[] TwoPixelBitmap()
    {
        // BMP stores blue, green, red, so 0, 0, 255 is red. Two pixels take 6 bytes, and the last
        // two pad the row to a multiple of four.
        byte[] row = [0, 0, 255, 255, 0, 0, 0, 0];
        // The 54 bytes are the 14-byte file header and the 40-byte info header. With the 8-byte
        // row the file is 62 bytes long, and header fields not written below stay zero, which for
        // compression means none.
        var bytes = new byte[54 + row.Length];
        "BM"u8.CopyTo(bytes);
        BitConverter.TryWriteBytes(bytes.AsSpan(2), bytes.Length);
        // The offset at which the pixel row starts, right after both headers.
        BitConverter.TryWriteBytes(bytes.AsSpan(10), 54);
        BitConverter.TryWriteBytes(bytes.AsSpan(14), 40);
        // Width and then height, in pixels.
        BitConverter.TryWriteBytes(bytes.AsSpan(18), 2);
        BitConverter.TryWriteBytes(bytes.AsSpan(22), 1);
        // The casts select the two-byte overload, because the plane count and the bits per pixel
        // are adjacent 16-bit fields.
        BitConverter.TryWriteBytes(bytes.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(28), (short)24);
        BitConverter.TryWriteBytes(bytes.AsSpan(34), row.Length);
        row.CopyTo(bytes, 54);
        return bytes;
    }

    /// <summary>
    /// Compares items in order and ignores the container type, so an array equals a list with the
    /// same items. If either side is null or not a sequence the result is false, which leaves the
    /// verdict to Equals.
    /// </summary>
    private static bool SameItems(object? expected, object? actual) =>
        expected is System.Collections.IEnumerable e && actual is System.Collections.IEnumerable a
        && e.Cast<object?>().SequenceEqual(a.Cast<object?>());
}
