/*
 * Exercises TextureLoader with two textures in one bundle: which request wins on an image, when a
 * sweep frees a texture, and what happens on failed or empty requests. The test framework creates
 * a new instance for each case, so the constructor gives each one its own device and bundle, and
 * Dispose ends it. Tests call Load, run frames until the callbacks have filled a list, then
 * inspect the image and the cache.
 */
using LoaderEx_AOT;
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;
using Tidepool.Orvik.Tests.Assets.Loader;

namespace Tidepool.Orvik.Tests.Assets.Typed;

public sealed class TextureLoaderTests : IDisposable
{
    private const string Bundle = "texture_dynamic_pics.bundle";

    private readonly LoaderTestDevice _device = new();

    public TextureLoaderTests()
    {
        var root = GameContentBundles.FindRoot();
        var writer = new BundleWriter(Bundle)
            .Add("a", AssetKind.Texture, File.ReadAllBytes(Path.Combine(root, "game/content/textures/tidepool.png")))
            .Add("b", AssetKind.Texture, File.ReadAllBytes(Path.Combine(root, "game/content/ui/frame.png")));
        // The manifest and the bundle must be in place before Ready, since loads resolve the
        // bundle through them.
        _device.Bundles.WriteManifest(ManifestBundle.For(Bundle, _device.Bundles.WriteBundle(writer)));
        _device.Ready();
    }

    public void Dispose() => _device.Dispose();

    private RawImage NewImage() => _device.Bundles.Player.CreateInterfaceObject("img").AddComponent<RawImage>();

    /// <summary>
    /// Each callback adds the asset name followed by whether a texture came, so a good load of "a"
    /// adds "aTrue" and a failed one "aFalse". The short name "pics" leads to the bundle named in
    /// the constant.
    /// </summary>
    private void Load(string asset, RawImage? image, List<string> done) =>
        TextureLoader.LoadUITexture("pics", asset, image, (name, texture, _) => done.Add(name + (texture != null)));

    private Texture? Cached(string asset) => AssetCache.Find(Bundle, asset, false)?.assetObject as Texture;

    /// <summary>
    /// With false, both textures still have to be loaded; with true, "b" is already cached and can
    /// answer ahead of "a". The image must end up with "b" either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_latest_request_for_an_image_is_shown_whichever_answer_comes_last(bool secondCached)
    {
        var done = new List<string>();
        if (secondCached)
        {
            Load("b", null, done);
            _device.RunUntil(() => done.Count == 1);
            // The list is emptied so that the later wait for two answers does not count this
            // warm-up load.
            done.Clear();
        }
        var image = NewImage();

        Load("a", image, done);
        // The image is disabled while its request is pending and enabled again once the wanted
        // texture is set.
        Assert.False(image.Enabled);
        Load("b", image, done);
        // The overtaken request for "a" still calls back, so two answers are expected although one
        // texture is shown.
        _device.RunUntil(() => done.Count == 2);

        Assert.True(image.Enabled);
        Assert.Same(Cached("b"), image.Texture);
        Assert.NotNull(image.Texture);
        Assert.Contains("!AsyncTextureLoaderData.FinishData assetBundleName =texture_dynamic_pics.bundle,assetName =a", _device.Bundles.LinesOf("Asset"));
        // An index of -1 means no pending request is left for the image.
        Assert.Equal(-1, AsyncTextureLoaderData.GetIndexOfItem(image));
        Assert.Contains("LoadUITexture:pics:a", _device.Bundles.Lines);
    }

    [Fact]
    public void Texture_shown_by_two_images_is_swept_only_after_both_are_gone()
    {
        var done = new List<string>();
        var first = NewImage();
        var second = NewImage();
        Load("a", first, done);
        Load("a", second, done);
        _device.RunUntil(() => done.Count == 2);

        _device.Bundles.Player.DestroyImmediate(first.SceneObject);
        TextureLoader.SweepTexture();
        // The second image still shows the texture, so the sweep has to spare it.
        Assert.NotNull(Cached("a"));

        _device.Bundles.Player.DestroyImmediate(second.SceneObject);
        // Destroying the last image frees nothing by itself; the entry stays until the next sweep,
        // which also lets the bundle go.
        Assert.NotNull(Cached("a"));
        TextureLoader.SweepTexture();
        Assert.Null(Cached("a"));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle(Bundle, out _));
    }

    [Fact]
    public void Texture_loaded_without_image_goes_at_the_first_sweep()
    {
        var done = new List<string>();
        Load("a", null, done);
        _device.RunUntil(() => done.Count == 1);
        Assert.NotNull(Cached("a"));

        // No image was ever tied to this texture, so nothing holds it back from the sweep.
        TextureLoader.SweepTexture();

        Assert.Null(Cached("a"));
    }

    [Fact]
    public void Failed_texture_leaves_the_image_enabled_and_empty_and_still_calls_back()
    {
        var done = new List<string>();
        var image = NewImage();

        Load("nothing", image, done);
        _device.RunUntil(() => done.Count == 1);

        Assert.Equal(["nothingFalse"], done);
        Assert.True(image.Enabled);
        Assert.Null(image.Texture);
    }

    [Fact]
    public void Empty_asset_name_does_nothing()
    {
        var done = new List<string>();
        var image = NewImage();

        Load("", image, done);
        // No callback is expected, so there is nothing to wait for; two frames give a stray one
        // time to show up.
        _device.Bundles.Player.RunFrames(2);

        Assert.Empty(done);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void Finish_without_request_logs_and_is_dropped()
    {
        var image = NewImage();

        // Nothing was requested for this image, so the lookup gives -1 and the call returns false
        // after logging both names.
        Assert.False(AsyncTextureLoaderData.FinishData(image, "x", "y"));

        Assert.Contains("FinishData,index == -1,assetBundleName=x,assetName=y", _device.Bundles.LinesOf("Asset"));
    }
}
