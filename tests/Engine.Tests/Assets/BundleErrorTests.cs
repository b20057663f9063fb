/*
 * Checks that bad bundles and bad assets end in a readable error on the operation and not in a
 * stray exception. Damage to the header or table is expected to fail at opening, whereas an
 * undecodable asset lets the bundle open and fails when that asset is loaded. The fixture owns the
 * store, and its Finish takes a pending operation and hands it back for inspection. The damaged
 * files are made from a tiny valid bundle by patching bytes at known offsets, so those offsets
 * must follow the writer's layout.
 */
using System.Buffers.Binary;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.Text;
using Tidepool.Tests.Shared;

namespace Tidepool.Engine.Tests.Assets;

public sealed class BundleErrorTests : IDisposable
{
    private readonly BundleFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A bundle "b" holding one text asset "a.txt" of five bytes.</summary>
    private static byte[] Good() => new BundleWriter("b").AddText("a.txt", AssetKind.Text, "hello").ToBytes();

    // Header 16, bundle name 2+1, asset count 4, asset name 2+5: the kind byte, then offset and length.
    private const int KindAt = 16 + 3 + 4 + 7;
    /// <summary>
    /// KindAt comes to 30, so the 8-byte offset starts at 31 and the 8-byte length at 39.
    /// </summary>
    private const int OffsetAt = KindAt + 1;

    /// <summary>
    /// The first value selects a case in Corrupt, the second is a part of the expected error. A
    /// name without a case there would return the valid bundle, and the test would fail because it
    /// opens.
    /// </summary>
    public static TheoryData<string, string> Corruptions => new()
    {
        { "empty", "shorter than the 16-byte header" },
        { "half a header", "shorter than the 16-byte header" },
        { "random bytes", "does not start with the bundle magic" },
        { "wrong magic", "does not start with the bundle magic" },
        { "future version", "format version 99 is not supported" },
        { "table longer than the file", "truncated: the table of contents needs" },
        { "data cut short", "runs past the end of the data section" },
        { "offset past the end", "runs past the end of the data section" },
        { "length past the end", "runs past the end of the data section" },
        { "unknown kind", "unknown kind 77" },
        { "huge asset count", "asset count 4294967295 does not fit" },
        { "table cut inside an entry", "corrupt table of contents" },
    };

    /// <summary>
    /// Builds the damaged bytes from a fresh valid bundle. The cases that break out patch a field
    /// in place and keep the file's length; the others return a new array.
    /// </summary>
    private static byte[] Corrupt(string corruption)
    {
        var bytes = Good();
        switch (corruption)
        {
            case "empty":
                return [];
            case "half a header":
                return bytes[..10];
            case "random bytes":
                var random = new byte[300];
                // The fixed seed gives the same bytes on each run, and 300 of them are enough to
                // pass the length check and reach the one for the magic.
                new Random(7).NextBytes(random);
                return random;
            case "wrong magic":
                bytes[0] = (byte)'X';
                break;
            case "future version":
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 99);
                break;
            case "table longer than the file":
                // The table's length is stored at byte 12; 100,000 is far more than the file
                // holds.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), 100_000);
                break;
            case "data cut short":
                // The table still promises the five bytes of "hello", but three are left.
                return bytes[..^2];
            case "offset past the end":
                // The offset is chosen to overflow: 2^64 - 3 plus the length 5 wraps round to 2,
                // which would look like a valid end if the two were simply added.
                BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(OffsetAt), ulong.MaxValue - 2);
                break;
            case "length past the end":
                // One byte more than the five there are, the smallest length that is too long.
                BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(OffsetAt + 8), 6);
                break;
            case "unknown kind":
                bytes[KindAt] = 77;
                break;
            case "huge asset count":
                // The count follows the 16-byte header and the 3 bytes of the bundle's name, hence
                // byte 19.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(19), uint.MaxValue);
                break;
            case "table cut inside an entry":
                // This gives a table of 18 bytes, from 16 up to 34, which ends three bytes into
                // the asset's offset field. The file is long enough for it, so the fault shows up
                // while the entry is read.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), OffsetAt + 3 - 16);
                break;
        }
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_damaged_or_foreign_file_fails_to_open_with_a_clear_error(string corruption, string expected)
    {
        var bytes = Corrupt(corruption);
        var path = Path.Combine(_fixture.Folder, "damaged.bundle");
        File.WriteAllBytes(path, bytes);

        // The same bytes go in by both routes, from a file and from memory, and must fail alike.
        var fromFile = _fixture.Finish(_fixture.Store.OpenFileAsync(path));
        var fromBytes = _fixture.Finish(_fixture.Store.OpenBytesAsync(bytes, "damaged"));

        Assert.Null(fromFile.Bundle);
        Assert.StartsWith(path + ": ", fromFile.Error);
        Assert.Contains(expected, fromFile.Error);
        // Cutting off the source's name, the path or "damaged", leaves the reason, which has to be
        // identical.
        Assert.Equal(fromFile.Error![path.Length..], fromBytes.Error!["damaged".Length..]);
        // A failed operation still counts as finished, so code that waits on the progress does not
        // hang.
        Assert.Equal(1f, fromFile.Progress);
        Assert.Empty(_fixture.Store.OpenBundles);
    }

    [Fact]
    public void Random_damage_to_a_bundle_never_throws_out_of_opening_or_loading()
    {
        var good = BundleRoundTripTests.Everything().ToBytes();
        // A fixed seed makes a failing round repeatable.
        var random = new Random(1234);
        var opened = 0;
        for (var round = 0; round < 300; round++)
        {
            // The damage goes into a copy, so it does not add up from round to round.
            var bytes = (byte[])good.Clone();
            // The upper bound is exclusive: one to three bytes are overwritten.
            for (var hits = random.Next(1, 4); hits > 0; hits--)
            {
                // Mostly the header and table, sometimes the assets' bytes.
                var at = random.Next(4) == 0 ? random.Next(bytes.Length) : random.Next(Math.Min(bytes.Length, 700));
                bytes[at] = (byte)random.Next(256);
            }
            var open = _fixture.Finish(_fixture.Store.OpenBytesAsync(bytes, $"round {round}"));
            // Damage may hit bytes that do not stop the bundle from opening; those rounds go on to
            // load its assets.
            if (open.Bundle is not { } bundle)
            {
                Assert.False(string.IsNullOrWhiteSpace(open.Error));
                continue;
            }
            opened++;
            foreach (var name in bundle.AllAssetNames)
            {
                var load = _fixture.Finish(bundle.LoadWithSubAssetsAsync(name));
                Assert.True(load.Error is null || load.Error.Length > 0);
            }
            // Without this the name would stay taken, and later rounds would be refused as
            // duplicates before their damage was tested.
            bundle.Close(destroyLoaded: true);
        }
        // At least one round must have opened and at least one must have been refused, or half of
        // the loop went untested.
        Assert.InRange(opened, 1, 299);
    }

    [Fact]
    public void A_missing_file_fails_to_open_and_a_second_bundle_of_the_same_name_is_refused()
    {
        var missing = _fixture.Finish(_fixture.Store.OpenFileAsync(Path.Combine(_fixture.Folder, "nothing.bundle")));
        Assert.Contains("nothing.bundle: cannot be read", missing.Error);

        var first = _fixture.Finish(_fixture.Store.OpenBytesAsync(Good(), "first"));
        // Both hold the bundle name 'b'; "first" and "second" are labels for error messages and do
        // not keep the two apart.
        var second = _fixture.Finish(_fixture.Store.OpenBytesAsync(Good(), "second"));
        Assert.NotNull(first.Bundle);
        Assert.Equal("second: a bundle named 'b' is already open", second.Error);

        // Closing frees the name, even when the loaded assets are kept.
        first.Bundle!.Close(destroyLoaded: false);
        Assert.NotNull(_fixture.Finish(_fixture.Store.OpenBytesAsync(Good(), "third")).Bundle);
    }

    /// <summary>
    /// The rows give the name to load, the type asked for and a part of the error. Names have no
    /// extension, yet the errors quote the stored name: "note" is reported as 'note.txt'.
    /// </summary>
    public static TheoryData<string, Type, string> AssetFailures => new()
    {
        { "nope", typeof(TextAsset), "Bundle 'bad' has no asset 'nope'" },
        { "note", typeof(AudioClip), "Bundle 'bad': 'note.txt' is an asset of kind Text and cannot be loaded as AudioClip" },
        { "beep", typeof(string), "'beep.wav' is an asset of kind Audio and cannot be loaded as String" },
        { "notpicture", typeof(Texture), "'notpicture.png' could not be decoded: Texture notpicture.png is not a picture" },
        { "noise", typeof(AudioClip), "'noise.wav' could not be decoded: the sound is neither WAV nor Ogg Vorbis" },
        { "deep", typeof(AudioClip), "'deep.wav' could not be decoded: 1 channels of 24-bit samples at 8000 Hz is not supported" },
        { "cut", typeof(AudioClip), "'cut.wav' could not be decoded: the chunk 'data' (6 bytes) runs past the end of the file" },
        { "fakeogg", typeof(AudioClip), "'fakeogg.ogg' could not be decoded: not a readable Ogg Vorbis stream" },
        { "nofont", typeof(FontFace), "'nofont.ttf' could not be decoded: Font 'nofont.ttf' is not a TrueType or OpenType font" },
        { "brokencollection", typeof(FontFace), "'brokencollection.ttc' could not be decoded: the font collection is truncated" },
        { "broken", typeof(DataAsset), "'broken.json' could not be decoded:" },
        { "overhang", typeof(Sprite), "Bundle 'bad': Sprite wide" },
        { "dull", typeof(Material), "'dull.mat' could not be decoded: the texture _Main ('absent') was not found" },
        { "shaderless", typeof(Material), "'shaderless.mat' could not be decoded: a material needs a \"shader\" name" },
        { "vague", typeof(Material), "'vague.mat' could not be decoded: the render queue must be a whole number" },
        { "badprefab", typeof(PrefabDocument), "'badprefab.prefab' could not be decoded: badprefab.prefab: a prefab has exactly one object" },
    };

    [Theory]
    [MemberData(nameof(AssetFailures))]
    public void An_asset_that_is_missing_of_another_type_or_undecodable_fails_to_load_with_a_clear_error(string name, Type type, string expected)
    {
        var wav = TestMedia.Wav(1, 16, 8000, [1, 2, 3]);
        // Three 16-bit samples take 6 bytes. The header still says so after the last two are cut
        // off, so the data chunk runs past the end.
        var cut = wav[..^2];
        var deep = TestMedia.Wav(1, 16, 8000, [1, 2]);
        // In a WAV header, byte 32 holds the size of one sample frame and byte 34 the bits per
        // sample. Three bytes and 24 bits agree with each other, so the depth is what gets
        // refused.
        BinaryPrimitives.WriteInt16LittleEndian(deep.AsSpan(32), 3);
        BinaryPrimitives.WriteInt16LittleEndian(deep.AsSpan(34), 24);
        // The bundle itself is well formed and opens; each fault lies inside one asset and shows
        // when that one is loaded. The sprite "wide", for instance, is 3 pixels wide in a picture
        // of 2 by 2.
        var bundle = _fixture.Open(new BundleWriter("bad")
            .AddText("note.txt", AssetKind.Text, "text")
            .Add("beep.wav", AssetKind.Audio, wav)
            .AddText("notpicture.png", AssetKind.Texture, "not a png")
            .AddText("noise.wav", AssetKind.Audio, "RIFX and nothing")
            .Add("deep.wav", AssetKind.Audio, deep)
            .Add("cut.wav", AssetKind.Audio, cut)
            .Add("fakeogg.ogg", AssetKind.Audio, [.. "OggS"u8, 0, 2, 0, 0, 0, 0])
            .AddText("nofont.ttf", AssetKind.Font, "definitely not a font")
            .Add("brokencollection.ttc", AssetKind.Font, [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0x10, 0])
            .AddText("broken.json", AssetKind.Data, "{ \"a\": ")
            .Add("overhang.png", AssetKind.Texture, PngFiles.Rgba(2, 2, (_, _) => 0xFFFFFFFF), [new("wide", 0, 0, 3, 1)])
            .AddText("dull.mat", AssetKind.Material, """{ "shader": "S", "textures": { "_Main": "absent" } }""")
            .AddText("shaderless.mat", AssetKind.Material, """{ "floats": {} }""")
            .AddText("vague.mat", AssetKind.Material, """{ "shader": "S", "renderQueue": "late" }""")
            .AddText("badprefab.prefab", AssetKind.Prefab, """{ "objects": [] }"""));

        var operation = _fixture.Finish(bundle.LoadAssetAsync(name, type));

        Assert.Null(operation.Asset);
        Assert.Contains(expected, operation.Error);
        // The message has to fit on one line, even where it passes on a decoder's own text.
        Assert.DoesNotContain("\n", operation.Error!);
        // The synchronous load reports by throwing, and must give the same message as the
        // operation.
        var thrown = Assert.Throws<BundleException>(() => bundle.LoadAsset(name, type));
        Assert.Equal(operation.Error, thrown.Message);
    }
}
