/*
 * Follows assets of the built game content through AssetLoaderEx, from load to unload, while
 * looking them up in AssetCache and AssetBundleManager under the full bundle name. This shows that
 * the short names end up at the same entries.
 */
using LoaderEx_AOT;
using Orvik;
using Tidepool.Engine.Render;
using Tidepool.Orvik.Tests.Assets.Loader;

namespace Tidepool.Orvik.Tests.Assets.Typed;

public sealed class ForwardingTests
{
    [Fact]
    public void Short_names_load_cache_and_unload_under_the_default_bundle_name()
    {
        using var device = new LoaderTestDevice();
        GameContentBundles.BuildInto(device.Bundles.Root, device.Bundles.BundleFolder);
        device.Ready();
        object? font = null;
        List<Sprite>? sprites = null;

        AssetLoaderEx.LoadAssetAsync<object>("Fonts", "Fonts/Loma.ttf", (_, obj, _) => font = obj);
        AssetLoaderEx.LoadAllSubAssetsAsync<Sprite>("texture_dynamic_tidepool", "Textures/tidepool.png", (_, objs, _) => sprites = objs);
        // The answers arrive through callbacks while frames run, so both variables must be set
        // before anything is checked.
        device.RunUntil(() => font != null && sprites != null);

        Assert.Equal(["wave", "shell"], sprites!.Select(s => s.Name));
        var entry = AssetCache.Find("fonts.bundle", "Fonts/Loma.ttf", false)!;
        // "FONTS" becomes "fonts.bundle" in lower case, so this changes the entry found above.
        AssetLoaderEx.SetItemPersistent("FONTS", "Fonts/Loma.ttf", true);
        Assert.True(entry.persistent);

        // The explicit unload removes the entry although it was just made persistent, and the
        // bundle closes with it.
        Assert.True(AssetLoaderEx.UnloadAsset("Fonts", "Fonts/Loma.ttf"));
        Assert.Null(AssetCache.Find("fonts.bundle", "Fonts/Loma.ttf", false));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("fonts.bundle", out _));
    }
}
