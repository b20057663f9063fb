/*
 * Writes bundles, opens them again and checks that what comes out matches what went in, by type,
 * value and name. Most tests open through the fixture, which writes a real file first; one opens
 * from bytes in memory and one waits inside a routine, so those ways in are covered too. The
 * bundle from Everything serves several tests, while others build small bundles to isolate one
 * rule, such as name matching or shared storage. Loading the same asset again is expected to give
 * the same object, and many checks compare references for that reason.
 */
using System.Collections;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.Tests.Text;
using Tidepool.Engine.Text;
using Tidepool.Tests.Shared;

namespace Tidepool.Engine.Tests.Assets;

public sealed class BundleRoundTripTests : IDisposable
{
    /// <summary>
    /// Colours are packed with red in the highest byte and alpha in the lowest, so this value
    /// unpacks to the bytes FF, 00, 00, FF.
    /// </summary>
    private const uint Red = 0xFF0000FF;
    private const uint Green = 0x00FF00FF;

    private readonly BundleFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Holds ten entries under distinct short names, one of them a scene, and tests rely on those
    /// counts and names. The atlas has a single red pixel at x 3, y 1, so a flipped or shifted
    /// picture would be noticed. The data text contains a comment and a trailing comma on purpose:
    /// loading it shows that the JSON reader tolerates both.
    /// </summary>
    internal static BundleWriter Everything() => new BundleWriter("everything")
        .Add("Pictures/atlas.png", AssetKind.Texture, PngFiles.Rgba(4, 2, (x, y) => x == 3 && y == 1 ? Red : Green),
            [new("left", 0, 0, 2, 2), new("right", 2, 0, 2, 2)])
        .Add("Sounds/beep.wav", AssetKind.Audio, TestMedia.Wav(1, 16, 8000, [0, 16384, -32768]))
        .Add("Sounds/tone.ogg", AssetKind.Audio, TestMedia.StereoOgg())
        .Add("Fonts/Loma.ttf", AssetKind.Font, TestFonts.Read("Loma"))
        .AddText("Texts/hello.txt", AssetKind.Text, "héllo")
        .AddText("Data/stats.json", AssetKind.Data, """{ "health": 100, /* comment */ "tags": ["a"], }""")
        .AddText("Prefabs/coin.prefab", AssetKind.Prefab, """{ "objects": [ { "name": "Coin" } ] }""")
        .AddText("Scenes/Main.scene", AssetKind.Scene, """{ "name": "Main", "objects": [] }""")
        .AddText("Materials/glow.mat", AssetKind.Material,
            """{ "shader": "Sprite/Glow", "floats": { "_Power": 2.5 }, "colors": { "_Tint": "#FF000080", "_Rim": [0, 0, 1] }, "textures": { "_Main": "atlas", "_Mask": null }, "renderQueue": 3000 }""")
        .Add("Raw/blob.bin", AssetKind.Bytes, [1, 2, 3]);

    [Fact]
    public void Every_kind_written_to_a_file_loads_back_as_its_own_type()
    {
        var bundle = _fixture.Open(Everything());

        Assert.Equal("everything", bundle.Name);
        Assert.Equal(10, bundle.AllAssetNames.Count);
        Assert.Equal(["Scenes/Main.scene"], bundle.ScenePaths);

        var texture = _fixture.Load<Texture>(bundle, "Pictures/atlas.png");
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Pixels are stored row by row, four bytes each. The red one at x 3, y 1 in a picture 4
        // wide has index 4 + 3 = 7, so its bytes run from 28 up to 32.
        Assert.Equal([0xFF, 0, 0, 0xFF], texture.Pixels[((4 + 3) * 4)..((4 + 3) * 4 + 4)]);
        Assert.Equal([0, 0xFF, 0, 0xFF], texture.Pixels[..4]);

        var beep = _fixture.Load<AudioClip>(bundle, "beep");
        Assert.Equal((1, 8000, 3), (beep.Channels, beep.Frequency, beep.FrameCount));
        // Signed 16-bit samples are divided by 32768: 16384 gives 0.5 and -32768 gives exactly -1.
        Assert.Equal([0f, 0.5f, -1f], beep.Samples);

        var tone = _fixture.Load<AudioClip>(bundle, "tone");
        Assert.Equal((2, 11025), (tone.Channels, tone.Frequency));
        // Ogg audio is lossy, so this and the checks below use ranges. A quarter of a second at
        // 11025 Hz is about 2756 frames.
        Assert.InRange(tone.FrameCount, 2700, 2800);
        Assert.InRange(tone.Length, 0.24f, 0.26f);
        Assert.InRange(tone.Samples.Max(), 0.3f, 0.45f);

        Assert.True(_fixture.Load<FontFace>(bundle, "Loma").HasGlyph('ก'));
        Assert.Equal("héllo", _fixture.Load<TextAsset>(bundle, "hello").Text);
        // The requested type decides the form: the same entry comes back as a TextAsset, as a
        // string here, and as its UTF-8 bytes further down.
        Assert.Equal("héllo", bundle.LoadAsset<string>("hello"));
        Assert.Equal(100, _fixture.Load<DataAsset>(bundle, "stats").Root.GetProperty("health").GetInt32());
        Assert.Equal("Prefabs/coin.prefab", _fixture.Load<PrefabDocument>(bundle, "coin").Name);
        Assert.Equal("Scenes/Main.scene", _fixture.Load<SceneSource>(bundle, "Main").Path);
        // Raw bytes have no asset type of their own and load as a TextAsset, read through its
        // Bytes.
        Assert.Equal([1, 2, 3], _fixture.Load<TextAsset>(bundle, "blob").Bytes);
        Assert.Equal(TestMedia.Utf8("héllo"), bundle.LoadAsset<byte[]>("hello"));

        var material = _fixture.Load<Material>(bundle, "glow");
        Assert.Equal("Sprite/Glow", material.ShaderName);
        Assert.Equal(2.5f, material.GetFloat("_Power"));
        // The last two hex digits are alpha: 80 is 128, hence 128/255. The colour given as an
        // array of three numbers gets the default alpha.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), material.GetColor("_Tint"));
        Assert.Equal(new Color(0, 0, 1), material.GetColor("_Rim"));
        // The material names its texture as "atlas", and that resolves to the object loaded
        // earlier in this test, not to a second copy.
        Assert.Same(texture, material.GetTexture("_Main"));
        // A texture set to null still declares the property, so HasProperty and GetTexture give
        // different answers.
        Assert.True(material.HasProperty("_Mask"));
        Assert.Null(material.GetTexture("_Mask"));
        Assert.Equal(3000, material.RenderQueue);
    }

    [Fact]
    public void Assets_with_equal_bytes_are_stored_once_and_each_loads_under_its_own_name()
    {
        var font = TestFonts.Read("Loma");
        // The second font is a copy in a new array, so sharing has to be found by comparing
        // content, not references. The text between the two shows that shared storage does not
        // upset the entry next to it.
        var writer = new BundleWriter("fonts")
            .Add("Fonts/Loma.ttf", AssetKind.Font, font)
            .AddText("Texts/between.txt", AssetKind.Text, "between")
            .Add("Fonts/thTH.ttf", AssetKind.Font, font.ToArray());

        // Two stored fonts would take at least twice the font's length, so a size below that
        // proves that only one was written.
        Assert.InRange(writer.ToBytes().Length, font.Length, (2 * font.Length) - 1);
        var bundle = _fixture.Open(writer);
        Assert.NotNull(_fixture.Load<FontFace>(bundle, "Loma"));
        Assert.NotNull(_fixture.Load<FontFace>(bundle, "thTH"));
        Assert.Equal("between", _fixture.Load<TextAsset>(bundle, "between").Text);
    }

    [Fact]
    public void A_texture_brings_its_sprites_as_sub_assets_sharing_the_decoded_texture()
    {
        var bundle = _fixture.Open(Everything());

        var operation = _fixture.Finish(bundle.LoadWithSubAssetsAsync("atlas"));

        Assert.Null(operation.Error);
        // The main asset comes first and its sprites follow in the order in which they were
        // written.
        var texture = Assert.IsType<Texture>(operation.AllAssets[0]);
        var sprites = operation.AllAssets.Skip(1).Cast<Sprite>().ToList();
        Assert.Equal(["left", "right"], sprites.Select(s => s.Name));
        Assert.Equal(new Rect(2, 0, 2, 2), sprites[1].Rect);
        Assert.All(sprites, s => Assert.Same(texture, s.Texture));
        Assert.Same(sprites[1], bundle.LoadAsset<Sprite>("RIGHT"));
        // The name "atlas" belongs to the texture, so the requested type chooses: as a Sprite it
        // gives the first sprite, as a Texture the picture itself.
        Assert.Same(sprites[0], bundle.LoadAsset<Sprite>("atlas"));
        Assert.Same(texture, bundle.LoadAsset<Texture>("atlas"));
    }

    [Fact]
    public void A_texture_without_sprites_loads_as_one_sprite_of_the_whole_picture()
    {
        var bundle = _fixture.Open(new BundleWriter("plain").Add("dot.png", AssetKind.Texture, PngFiles.Rgba(3, 5, (_, _) => Red)));

        var sprite = _fixture.Load<Sprite>(bundle, "dot");

        Assert.Equal(new Rect(0, 0, 3, 5), sprite.Rect);
        // The sprite made for the whole picture is not listed as a sub-asset, so one entry remains
        // even after it was loaded.
        Assert.Single(bundle.LoadWithSubAssets("dot"));
    }

    /// <summary>
    /// A short name drops both folder and extension. "coin" is found, but "coin.png" keeps the
    /// extension and "UI/Icons/coin" keeps the folder, so each is neither the full name nor the
    /// short one. A folder such as "Icons" is no asset at all.
    /// </summary>
    [Theory]
    [InlineData("UI/Icons/coin.png", true)]
    [InlineData("ui/icons/COIN.PNG", true)]
    [InlineData("coin", true)]
    [InlineData("Coin", true)]
    [InlineData("shield", true)]
    [InlineData("coin.png", false)]
    [InlineData("UI/Icons/coin", false)]
    [InlineData("Icons", false)]
    public void Names_match_the_full_name_or_the_file_name_without_extension_ignoring_case(string name, bool found)
    {
        var bundle = _fixture.Open(new BundleWriter("names")
            .AddText("UI/Icons/coin.png", AssetKind.Text, "first")
            .AddText("UI/Other/coin.txt", AssetKind.Text, "second")
            .AddText("Big/shield.json", AssetKind.Text, "third"));

        Assert.Equal(found, bundle.Contains(name));
        // Two entries share the short name coin, and the one added first wins. The shield row is
        // skipped because its text is "third".
        if (found && name.Contains("coin", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Equal("first", bundle.LoadAsset<string>(name));
        }
    }

    [Fact]
    public void A_font_collection_loads_as_its_first_face()
    {
        var loma = TestFonts.Read("Loma");
        var synthetic = SyntheticFont.Build(2, [500, 500], (3, 1, SyntheticFont.Format4(('A', 'A', 1))));
        // Both collections hold the same two faces in opposite order, so only the position can
        // explain why one result has the Thai letter and the other lacks it.
        var bundle = _fixture.Open(new BundleWriter("fonts")
            .Add("thai-first.ttc", AssetKind.Font, TestMedia.Collection(loma, synthetic))
            .Add("latin-first.ttc", AssetKind.Font, TestMedia.Collection(synthetic, loma)));

        var thai = _fixture.Load<FontFace>(bundle, "thai-first");
        var latin = _fixture.Load<FontFace>(bundle, "latin-first");

        Assert.True(thai.HasGlyph('ก'));
        Assert.False(latin.HasGlyph('ก'));
        Assert.True(latin.HasGlyph('A'));
        Assert.Equal(SyntheticFont.UnitsPerEm, latin.UnitsPerEm);
    }

    [Fact]
    public void Opening_from_bytes_reports_rising_progress_up_to_one_and_an_asset_loads_once()
    {
        var operation = _fixture.Store.OpenBytesAsync(Everything().ToBytes(), "memory");
        // The first sample is taken before the player runs; the rest are taken whenever RunUntil
        // evaluates its condition.
        var seen = new List<float> { operation.Progress };
        _fixture.Player.RunUntil(() =>
        {
            seen.Add(operation.Progress);
            return operation.IsDone;
        }, 1_000_000);

        Assert.True(operation.IsDone);
        Assert.Null(operation.Error);
        Assert.Equal(1f, operation.Progress);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        // Comparing the samples with their sorted copy allows repeated values but catches any step
        // backwards.
        Assert.Equal(seen.Order(), seen);
        var bundle = operation.Bundle!;
        Assert.Equal("memory", bundle.Source);
        Assert.Same(bundle, _fixture.Store.Find("EVERYTHING"));

        var first = _fixture.Finish(bundle.LoadAssetAsync<AudioClip>("beep"));
        var second = _fixture.Finish(bundle.LoadAssetAsync<AudioClip>("beep"));
        Assert.Equal(1f, first.Progress);
        Assert.Same(first.Asset, second.Asset);
    }

    [Fact]
    public void A_routine_can_wait_for_an_open_and_then_for_a_load()
    {
        var path = Path.Combine(_fixture.Folder, "everything.bundle");
        Everything().WriteTo(path);
        var host = _fixture.Player.CreateObject("host").AddComponent<RoutineHost>();
        var steps = new List<string>();

        host.StartRoutine(OpenAndLoad());
        // Steps are added only after a wait has ended, so two of them mean that both the open and
        // the load have finished.
        Assert.True(_fixture.Player.RunUntil(() => steps.Count == 2, 1_000_000));

        Assert.Equal(["opened everything", "loaded 3 frames"], steps);

        IEnumerator OpenAndLoad()
        {
            var open = _fixture.Store.OpenFileAsync(path);
            // Yielding the operation suspends the routine until it is done; only then is Bundle
            // read on the next line.
            yield return open;
            steps.Add($"opened {open.Bundle!.Name}");
            var load = open.Bundle.LoadAssetAsync<AudioClip>("beep");
            yield return load;
            steps.Add($"loaded {load.AssetAs<AudioClip>()!.FrameCount} frames");
        }
    }
}
