/*
 * Runs BundleBuilder on small layouts, mostly broken ones, and checks the error text or the files
 * and dependencies that result. The constructor fills a temporary folder with sources, each faulty
 * or harmless in its own way, and a test's layout picks the ones it needs by their src/ path.
 * Build writes that layout to bundles.json and always builds into the same out folder, so a second
 * call in one test meets the first one's output.
 */
using Tidepool.Publish;
using Tidepool.Publish.Bundles;

namespace Tidepool.Tools.Tests.Bundles;

public sealed class BundleBuildProblemTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit makes a new instance for every test case, so each row of Problems gets fresh sources
    /// and no out folder. Faulty sources that a layout doesn't list have no effect on its build.
    /// </summary>
    public BundleBuildProblemTests()
    {
        _folder.Write("src/t.txt", "hi");
        // A real picture of 8x8 pixels, needed because sprite rectangles are checked against the
        // decoded size.
        File.Copy(System.IO.Path.Combine(GameContent.Root, "game/content/ui/frame.png"), _folder.Combine("src/frame.png"));
        _folder.Write("src/bad.scene", "{ \"objects\": [ ");
        _folder.Write("src/unknown.scene", Scene("""{ "asset": "t", "bundle": "nope.bundle" }"""));
        _folder.Write("src/base.scene", Scene("""{ "asset": "t", "bundle": "ui" }"""));
        // Serves two rows: with only B.bundle in the layout the bundle name fails on its case, and
        // with b.bundle present the asset ghost is what is missing.
        _folder.Write("src/missing.scene", Scene("""{ "asset": "ghost", "bundle": "b.bundle" }"""));
        // Without a bundle the reference is looked up in the scene's own bundle. The folder
        // counts, so Other/t.txt is not found although t.txt is there.
        _folder.Write("src/own-missing.scene", Scene("""{ "asset": "Other/t.txt" }"""));
        // The short name T finds t.txt in b.bundle: asset names match without case or extension,
        // unlike bundle names.
        _folder.Write("src/to-b.scene", Scene("""{ "asset": "T", "bundle": "b.bundle" }"""));
        _folder.Write("src/to-a.prefab", Scene("""{ "asset": "Scenes/s.scene", "bundle": "a.bundle" }"""));
        // The next four event sources fail in different ways: stateJson is a text, an object that
        // doesn't start with $types, absent, or cut off in the middle.
        _folder.Write("src/text.events.json", "{ \"stateJson\": \"{}\" }");
        _folder.Write("src/untyped.events.json", "{ \"stateJson\": { \"states\": [] } }");
        _folder.Write("src/bare.events.json", "{ \"version\": 1 }");
        _folder.Write("src/cut.events.json", "{ \"stateJson\": { \"$types\": ");
        // A material names its texture without a bundle, so the texture is expected in the
        // material's own bundle.
        _folder.Write("src/plain.mat", """{ "shader": "Sprite/Default", "textures": { "_Main": "nothing" } }""");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row holds the entries for the layout's bundles array, often more than one, and a part
    /// of the expected message. Sprite rectangles are x, y, width and height: [4, 0, 5, 8] reaches
    /// column 9 of an 8-pixel picture and fails, while [0, 0, 0, 4] fails for its zero width before
    /// any picture size matters. A reference to plain ui fails because a bundle with variants is
    /// addressed by its full name, such as ui.bundle.
    /// </summary>
    public static TheoryData<string, string> Problems => new()
    {
        { """{ "name": "a.bundle", "assets": { "x.txt": "src/none.txt" } }""", "bundle a.bundle, asset x.txt: source file not found: " },
        { """{ "name": "a.bundle", "assets": { "s.scene": "src/unknown.scene" } }""", "bundle a.bundle, asset s.scene: refers to 't' in the unknown bundle nope.bundle" },
        { """{ "name": "a.bundle", "assets": { "s.scene": "src/base.scene" } }, { "name": "ui", "variants": { "enUS": { "assets": { "t.txt": "src/t.txt" } }, "bundle": { "assets": { "t.txt": "src/t.txt" } } } }""", "refers to 't' in the unknown bundle ui (did you mean one of ui.enus, ui.bundle?)" },
        { """{ "name": "a.bundle", "assets": { "s.scene": "src/missing.scene" } }, { "name": "B.bundle", "assets": {} }""", "in the unknown bundle b.bundle (names compare exactly: did you mean B.bundle?)" },
        { """{ "name": "a.bundle", "assets": { "s.scene": "src/missing.scene" } }, { "name": "b.bundle", "assets": { "t.txt": "src/t.txt" } }""", "refers to the missing asset 'ghost' of bundle b.bundle" },
        { """{ "name": "a.bundle", "assets": { "s.scene": "src/own-missing.scene", "t.txt": "src/t.txt" } }""", "refers to the missing asset 'Other/t.txt' of bundle a.bundle" },
        { """{ "name": "a.bundle", "assets": { "m.mat": "src/plain.mat" } }""", "asset m.mat: refers to the missing asset 'nothing' of bundle a.bundle" },
        { """{ "name": "a.bundle", "assets": { "s.scene": "src/bad.scene" } }""", "asset s.scene: not a valid JSON document" },
        { """{ "name": "ui", "variants": { "enUS": { "assets": { "t.txt": "src/t.txt" } } } }""", "the bundle ui has variants but no fallback variant \"bundle\"" },
        { """{ "name": "ui", "variants": { "en.US": { "assets": {} }, "bundle": { "assets": {} } } }""", "the variant 'en.US' of ui must be a plain language code" },
        { """{ "name": "ui", "variantForm": "joined", "variants": { "bundle": { "assets": {} } } }""", "the variantForm of ui must be \"dotted\" or \"appended\"" },
        { """{ "name": "a.bundle", "assets": {} }, { "name": "A.bundle", "assets": {} }""", "the bundle A.bundle is listed twice" },
        { """{ "name": "Android", "assets": {} }""", "bundle name Android is taken by the platform's manifest bundle" },
        { """{ "name": "../a.bundle", "assets": {} }""", "bundle name is not a plain relative path: '../a.bundle'" },
        { """{ "name": "a.bundle", "assets": { "t.txt": { "source": "src/t.txt", "kind": "picture" } } }""", "the asset t.txt of a.bundle has an unknown kind" },
        { """{ "name": "a.bundle", "assets": { "p.png": { "source": "src/t.txt", "sprites": { "s": [0, 0, 0, 4] } } } }""", "the sprite s of the asset p.png of a.bundle needs x, y of 0 or more and a positive size" },
        { """{ "name": "a.bundle", "assets": { "t.txt": { "source": "src/t.txt", "sprites": { "s": [0, 0, 2, 2] } } } }""", "bundle a.bundle, asset t.txt: t.txt: only textures have sub-assets" },
        { """{ "name": "a.bundle", "assets": { "f.png": { "source": "src/frame.png", "sprites": { "ok": [0, 0, 8, 8], "wide": [4, 0, 5, 8] } } } }""", "bundle a.bundle, asset f.png: the sprite wide [4, 0, 5, 8] does not fit the 8x8 picture" },
        { """{ "name": "a.bundle" }""", "a.bundle needs an object \"assets\"" },
        { """{ "name": "a.bundle", "assets": { "e.json": "src/text.events.json" } }""", "asset e.json: \"stateJson\" must be an object whose first member is its \"$types\" map" },
        { """{ "name": "a.bundle", "assets": { "e.json": "src/untyped.events.json" } }""", "asset e.json: \"stateJson\" must be an object whose first member is its \"$types\" map" },
        { """{ "name": "a.bundle", "assets": { "e.json": "src/bare.events.json" } }""", "asset e.json: event source has no \"stateJson\" object" },
        { """{ "name": "a.bundle", "assets": { "e.json": "src/cut.events.json" } }""", "asset e.json: not a valid event source: " },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_problem_in_the_layout_or_its_sources_fails_the_build_with_one_line_that_says_why(string bundles, string message)
    {
        // With two dollar signs only the doubled braces insert the row; single braces stay JSON.
        var error = Assert.Throws<PublishException>(() => Build($$"""{ "bundles": [ {{bundles}} ] }"""));

        // Only a part is compared, since some messages go on with a path in the temporary folder
        // or the parser's own words.
        Assert.Contains(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.False(Directory.Exists(_folder.Combine("out")), "nothing is written when the build fails");
    }

    /// <summary>
    /// A null layout leaves bundles.json unwritten, which gives the not-found case; the others are
    /// cut-off JSON and a misspelt key.
    /// </summary>
    [Theory]
    [InlineData(null, "bundle layout not found: ")]
    [InlineData("{ \"bundles\": ", "bundles.json: ")]
    [InlineData("{ \"bundle\": [] }", "bundles.json: the layout needs an array \"bundles\"")]
    public void A_missing_or_malformed_layout_file_is_named_in_the_error(string? layout, string message)
    {
        var error = Assert.Throws<PublishException>(() => Build(layout));

        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The scene in a.bundle refers to t.txt in b.bundle, whose prefab refers back to the scene.
    /// The cycle must not fail the build or recurse without end, and each side lists the other
    /// once.
    /// </summary>
    [Fact]
    public void Bundles_that_refer_to_each_other_build_and_depend_on_each_other()
    {
        var result = Build("""
            { "bundles": [
              { "name": "a.bundle", "assets": { "Scenes/s.scene": "src/to-b.scene" } },
              { "name": "b.bundle", "assets": { "t.txt": "src/t.txt", "p.prefab": "src/to-a.prefab" } } ] }
            """);

        Assert.Equal(["b.bundle"], result.Bundles[0].Dependencies);
        Assert.Equal(["a.bundle"], result.Bundles[1].Dependencies);
    }

    [Fact]
    public void A_bundle_left_out_of_the_layout_is_removed_from_the_output_with_its_pack()
    {
        Build("""{ "bundles": [ { "name": "a.bundle", "assets": { "t.txt": "src/t.txt" } }, { "name": "b.bundle", "assets": { "t.txt": "src/t.txt" } } ] }""");
        // Builds over the first output with b.bundle gone from the layout, so its bundle and pack
        // files are now stale.
        Build("""{ "bundles": [ { "name": "a.bundle", "assets": { "t.txt": "src/t.txt" } } ] }""");

        // The platform's manifest bundle and its pack are there without being listed in the
        // layout. The filter leaves out the sources and bundles.json, which share the folder.
        Assert.Equal(
            ["out/bundles/Android/Android", "out/bundles/Android/a.bundle", "out/packs/pack_Android.pack", "out/packs/pack_a.pack"],
            _folder.Files().Where(f => f.StartsWith("out/", StringComparison.Ordinal)));
    }

    private BundleBuildResult Build(string? layout)
    {
        if (layout is not null)
        {
            _folder.Write("bundles.json", layout);
        }
        return BundleBuilder.Build(new BundleBuildOptions { LayoutPath = _folder.Combine("bundles.json"), OutputFolder = _folder.Combine("out") });
    }

    /// <summary>
    /// The reference is inserted as raw JSON, so it must be a complete object; it becomes the Value
    /// field of a Text component, the one place in the document that points to another asset.
    /// </summary>
    private static string Scene(string reference) =>
        $$"""{ "objects": [ { "name": "X", "components": [ { "type": "Tidepool.Engine.UI.Text", "fields": { "Value": {{reference}} } } ] } ] }""";
}
