/*
 * Checks how AssetCache treats a bundle name while a variant is active. The bundle set is written
 * before the device becomes ready, and the variant is chosen afterwards. The same asset name is
 * then cached under ui.en and ui.bundle, and every later call names ui.bundle.
 */
using Orvik;
using Tidepool.Orvik.Tests.Assets.Manager;

namespace Tidepool.Orvik.Tests.Assets.Cache;

public class AssetCacheVariantTests
{
    [Fact]
    public void Lookups_try_the_variant_first_and_clears_touch_both_bundles()
    {
        using var device = new BundleTestDevice();
        device.WriteSet(("ui.en", [], "en", ["a"]), ("ui.bundle", [], "bundle", ["a"]));
        device.Ready();
        AssetBundleManager.activeVariants = ["en"];
        object english = new(), plain = new(), plainOnly = new();
        AssetCache.Add("ui.en", "icon", false, english);
        AssetCache.Add("ui.bundle", "icon", false, plain);
        AssetCache.Add("ui.bundle", "logo", false, plainOnly);

        // Both bundles hold icon, so the variant wins. Passing false turns the variant lookup off
        // and gives the plain entry, and logo, missing from ui.en, falls back to the plain bundle.
        Assert.Same(english, AssetCache.Find("ui.bundle", "icon")?.assetObject);
        Assert.Same(plain, AssetCache.Find("ui.bundle", "icon", false)?.assetObject);
        Assert.Same(plainOnly, AssetCache.Find("ui.bundle", "logo")?.assetObject);

        AssetCache.SetItemPersistent("ui.bundle", "icon", true);
        Assert.True(AssetCache.Find("ui.en", "icon", false)!.persistent);
        Assert.True(AssetCache.Find("ui.bundle", "icon", false)!.persistent);

        AssetCache.ClearCache("ui.bundle", false);
        Assert.True(AssetCache.HasItem("ui.bundle", "icon"));
        Assert.False(AssetCache.HasItem("ui.bundle", "logo"));

        Assert.True(AssetCache.ClearItem("ui.bundle", "icon"));
        Assert.Null(AssetCache.Find("ui.en", "icon", false));
        Assert.Null(AssetCache.Find("ui.bundle", "icon", false));
        // One call removed both entries, so neither bundle may be reported as having nothing to
        // clear.
        Assert.DoesNotContain(device.LinesOf("Asset"), line => line.StartsWith("AssetCache.ClearItem()", StringComparison.Ordinal));
    }
}
