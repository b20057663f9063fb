/*
 * Checks the life of a CachedAsset from AssetCache.Add until its last release, and what that does
 * to the bundle it came from. Opening a bundle through the manager gives it one retain, and
 * clearing the cached entry gives that retain back. The entry's own Retain and Release count is
 * separate from the bundle's, so the tests watch the cache, the object lookup and the bundle's
 * IsClosed side by side.
 */
using Orvik;
using Tidepool.Engine.Assets;
using Tidepool.Orvik.Tests.Assets.AssetDelivery;

namespace Tidepool.Orvik.Tests.Assets.Cache;

public class CachedAssetTests
{
    [Fact]
    public void The_last_release_clears_the_entry_and_closes_its_bundle()
    {
        using var device = AssetTestDevice.Start();
        device.WritePack("pack_ui", ("ui.bundle", AssetTestDevice.BundleBytes("ui.bundle")));
        var record = device.OpenThroughManager("ui.bundle", out _);
        var bundle = record!.assetBundle!;
        var asset = bundle.LoadAsset<TextAsset>("greeting");
        AssetCache.Add("ui.bundle", "greeting", false, asset);
        var entry = CachedAsset.Find(asset)!;
        Assert.True(entry.IsIndividualAsset());

        // Two retains need two releases. The first leaves one holder and returns false with
        // nothing changed, and the second reaches zero, returns true and clears the entry.
        entry.Retain();
        entry.Retain();
        Assert.False(entry.Release());
        Assert.True(AssetCache.HasItem("ui.bundle", "greeting"));
        Assert.False(bundle.IsClosed);

        Assert.True(entry.Release());
        Assert.False(AssetCache.HasItem("ui.bundle", "greeting"));
        Assert.Null(CachedAsset.Find(asset));
        // Code that still holds the entry no longer reaches the asset through it.
        Assert.Null(entry.assetObject);
        Assert.True(bundle.IsClosed);
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("ui.bundle", out _));
        Assert.Contains("[Asset] Asset.UnloadAssetObject() - unloading name=greeting assetbundle=ui.bundle persistent=False", device.Lines);
    }

    [Fact]
    public void A_cleared_entry_keeps_the_bundle_open_while_another_retain_holds_it()
    {
        using var device = AssetTestDevice.Start();
        device.WritePack("pack_ui", ("ui.bundle", AssetTestDevice.BundleBytes("ui.bundle")));
        var bundle = device.OpenThroughManager("ui.bundle", out _)!.assetBundle!;
        // Asking again for the open bundle adds a second retain. Clearing the entry takes the
        // count from 2 to 1, and the explicit unload takes it to 0, which closes the bundle.
        AssetBundleManager.LoadAssetBundleAsync("ui.bundle");
        AssetCache.Add("ui.bundle", "greeting", false, bundle.LoadAsset<TextAsset>("greeting"));

        AssetCache.ClearItem("ui.bundle", "greeting");
        Assert.False(bundle.IsClosed);

        AssetBundleManager.UnloadAssetBundle("ui.bundle");
        Assert.True(bundle.IsClosed);
    }

    [Fact]
    public void A_duplicate_add_keeps_the_first_entry()
    {
        using var device = AssetTestDevice.Start();
        object first = new(), second = new();

        Assert.True(AssetCache.Add("ui.bundle", "icon", false, first));
        Assert.False(AssetCache.Add("ui.bundle", "icon", true, second));

        Assert.Same(first, AssetCache.Find("ui.bundle", "icon")?.assetObject);
        // The rejected object must not be registered either, or it would lead to an entry that
        // holds a different asset.
        Assert.Null(CachedAsset.Find(second));
        Assert.Contains("[Asset] AssetCache: Loaded asset icon twice.  This probably happened because it was loaded asynchronously and synchronously.", device.Lines);
    }

    [Fact]
    public void Only_plain_assets_count_as_individual()
    {
        using var device = AssetTestDevice.Start();
        var sceneObject = device.Device.Player.CreateObject("thing");
        // Null, a scene object and a component on it all have to give false, while the text asset
        // below gives true. The entries are never added to the cache, so the answer rests on
        // assetObject.
        object?[] notIndividual = [null, sceneObject, sceneObject.AddComponent<Marker>()];
        foreach (var obj in notIndividual)
        {
            Assert.False(new CachedAsset("a", "b", false) { assetObject = obj }.IsIndividualAsset());
        }
        Assert.True(new CachedAsset("a", "b", false) { assetObject = new TextAsset("t", [1]) }.IsIndividualAsset());
    }

    private sealed class Marker : Tidepool.Engine.Component
    {
    }
}
