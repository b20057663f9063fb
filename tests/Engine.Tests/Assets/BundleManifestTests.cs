/*
 * Checks the manifest that describes a set of bundles, the content hash it records and the input
 * that BundleWriter and BundleManifest.Build refuse. The main test takes a manifest through the
 * whole path: it is built from entries, packed into a bundle of its own, opened through the
 * fixture, loaded as an asset and then queried. The hash tests compare bundles written separately
 * to show that equal content gives an equal hash. Refusals show up as ArgumentException while
 * building or writing, whereas a malformed manifest inside a bundle shows up as the load
 * operation's error.
 */
using Tidepool.Engine.Assets;

namespace Tidepool.Engine.Tests.Assets;

public sealed class BundleManifestTests : IDisposable
{
    private readonly BundleFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_manifest_bundle_lists_bundles_variants_dependencies_and_hashes()
    {
        var baseBytes = new BundleWriter("base").AddText("a.txt", AssetKind.Text, "a").ToBytes();
        // Only base gets a hash computed from real bytes; the others carry made-up ones of the
        // same length. loop_a and loop_b depend on each other, so the walk over dependencies has
        // to cope with a cycle.
        var manifest = BundleManifest.Build(
        [
            ManifestBundle.For("base", baseBytes),
            new("shared", new string('1', 32), ["base"]),
            new("ui.en", new string('2', 32), ["shared"], "en"),
            new("ui.fr", new string('3', 32), ["shared"], "fr"),
            new("scene_main.bundle", new string('4', 32), ["ui.en", "shared"]),
            new("loop_a", new string('5', 32), ["loop_b"]),
            new("loop_b", new string('6', 32), ["loop_a", "base"]),
        ]);

        var bundle = _fixture.Open(BundleWriter.ForManifest("Android", manifest));
        Assert.Equal([BundleManifest.AssetName], bundle.AllAssetNames);
        var read = _fixture.Load<BundleManifest>(bundle, BundleManifest.AssetName);

        Assert.Same(read, bundle.LoadManifest());
        Assert.Equal(["base", "shared", "ui.en", "ui.fr", "scene_main.bundle", "loop_a", "loop_b"], read.AllBundles);
        Assert.Equal(["ui.en", "ui.fr"], read.BundlesWithVariant);
        Assert.Equal("fr", read.VariantOf("ui.fr"));
        Assert.Null(read.VariantOf("shared"));
        Assert.Equal(["ui.en", "shared"], read.DirectDependencies("scene_main.bundle"));
        // Indirect dependencies follow without repeats: shared is reached both directly and
        // through ui.en but appears once, and base comes in through shared.
        Assert.Equal(["ui.en", "shared", "base"], read.AllDependencies("scene_main.bundle"));
        // The cycle leads back to loop_a, which is left out of its own list.
        Assert.Equal(["loop_b", "base"], read.AllDependencies("loop_a"));
        Assert.Empty(read.AllDependencies("base"));
        Assert.Empty(read.DirectDependencies("not listed"));
        Assert.Equal(BundleManifest.HashOf(baseBytes), read.ContentHash("base"));
        Assert.Null(read.ContentHash("not listed"));
        Assert.True(read.Contains("ui.fr"));
        // Bundle names in a manifest are case-sensitive, unlike asset names within a bundle.
        Assert.False(read.Contains("UI.FR"));
    }

    [Fact]
    public void The_content_hash_follows_the_content_only()
    {
        static byte[] Write(string text) => new BundleWriter("b").AddText("a.txt", AssetKind.Text, text).Add("p.bin", AssetKind.Bytes, [1, 2]).ToBytes();

        var hash = BundleManifest.HashOf(Write("same"));

        Assert.Matches("^[0-9a-f]{32}$", hash);
        Assert.Equal(hash, BundleManifest.HashOf(Write("same")));
        Assert.NotEqual(hash, BundleManifest.HashOf(Write("Same")));
        var path = Path.Combine(_fixture.Folder, "b.bundle");
        // What WriteTo returns hashes the same as the bytes from ToBytes, and the next line shows
        // that the file on disk does too.
        Assert.Equal(hash, BundleManifest.HashOf(new BundleWriter("b").AddText("a.txt", AssetKind.Text, "same").Add("p.bin", AssetKind.Bytes, [1, 2]).WriteTo(path)));
        Assert.Equal(hash, BundleManifest.HashOf(File.ReadAllBytes(path)));
    }

    [Fact]
    public void Building_refuses_unknown_dependencies_and_repeated_names_and_a_malformed_manifest_fails_to_load()
    {
        Assert.Contains("depends on ghost", Assert.Throws<ArgumentException>(() => BundleManifest.Build([new("a", "h", ["ghost"])])).Message);
        Assert.Contains("twice", Assert.Throws<ArgumentException>(() => BundleManifest.Build([new("a", "h", []), new("a", "h", [])])).Message);

        // The entry has a name and nothing else, which is valid JSON but not a valid manifest. The
        // bundle still opens; only loading the asset fails.
        var bundle = _fixture.Open(new BundleWriter("Android").AddText(BundleManifest.AssetName, AssetKind.Manifest, """{ "bundles": [ { "name": "a" } ] }"""));
        var load = _fixture.Finish(bundle.LoadAssetAsync<BundleManifest>(BundleManifest.AssetName));
        Assert.StartsWith("Bundle 'Android': the manifest is malformed:", load.Error);
    }

    [Fact]
    public void The_writer_refuses_what_it_could_not_write_back()
    {
        var writer = new BundleWriter("w").AddText("a.txt", AssetKind.Text, "x");

        // Names that differ only in case clash, because lookups in a bundle ignore case.
        Assert.Throws<ArgumentException>(() => writer.AddText("A.TXT", AssetKind.Text, "y"));
        // Sprites are accepted on textures only, and the next case shows that a sprite of zero
        // width is refused even there.
        Assert.Throws<ArgumentException>(() => writer.Add("t.txt", AssetKind.Text, [], [new("s", 0, 0, 1, 1)]));
        Assert.Throws<ArgumentException>(() => writer.Add("p.png", AssetKind.Texture, [], [new("s", 0, 0, 0, 1)]));
        Assert.Throws<ArgumentException>(() => writer.Add("k", (AssetKind)99, []));
        Assert.Throws<ArgumentException>(() => writer.AddText(new string('x', 70_000), AssetKind.Text, ""));
        // The same name and empty bytes pass once the sprite is 1 by 1, so the earlier refusal was
        // about the width, and it did not leave p.png taken.
        writer.Add("p.png", AssetKind.Texture, [], [new("s", 0, 0, 1, 1)]);
    }
}
