/*
 * Checks that InstanceCache ties the life of a cached template and its bundle to the copies made
 * from it. Instantiate and Retain each add to referencedCount on the template's CachedAsset, while
 * Destroy and Release take one away. When nothing is left the entry is cleared, which gives back
 * the bundle's retain and closes it. The constructor caches a template named Hero for each test,
 * since xUnit builds a new instance of the class per test and disposes it afterwards.
 */
using System.Numerics;
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Assets.AssetDelivery;

namespace Tidepool.Orvik.Tests.Assets.Cache;

public sealed class InstanceCacheTests : IDisposable
{
    private readonly AssetTestDevice _device = AssetTestDevice.Start();
    private readonly Tidepool.Engine.Assets.Bundle _bundle;
    private readonly SceneObject _template;

    // A template object cached under the open bundle "ui.bundle", holding the bundle's one retain.
    public InstanceCacheTests()
    {
        _device.WritePack("pack_ui", ("ui.bundle", AssetTestDevice.BundleBytes("ui.bundle")));
        _bundle = _device.OpenThroughManager("ui.bundle", out _)!.assetBundle!;
        _template = Player.CreateObject("Hero");
        _template.SetActive(false);
        AssetCache.Add("ui.bundle", "Hero", false, _template);
    }

    private Player Player => _device.Device.Player;

    public void Dispose() => _device.Dispose();

    [Fact]
    public void The_asset_and_its_bundle_go_only_when_the_last_instance_is_destroyed()
    {
        // One copy is made by bundle and name, the other from the template object. Both must count
        // on the same entry, which gives 2.
        var first = Assert.IsType<SceneObject>(InstanceCache.Instantiate("ui.bundle", "Hero"));
        var second = InstanceCache.Instantiate<SceneObject>(_template, new Vector3(1, 2, 3), Quaternion.Identity)!;
        Assert.NotSame(first, second);
        Assert.Equal("Hero", first.Name);
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.Position);
        Assert.Equal(2, CachedAsset.Find(_template)!.referencedCount);

        Assert.True(InstanceCache.Destroy(first));
        Assert.True(first.IsMarkedForDestruction);
        Assert.True(AssetCache.HasItem("ui.bundle", "Hero"));
        Assert.False(_bundle.IsClosed);

        Assert.True(InstanceCache.Destroy(second));
        Assert.False(AssetCache.HasItem("ui.bundle", "Hero"));
        Assert.True(_bundle.IsClosed);
        // The copy is already forgotten, so a repeated destroy returns false and cannot lower the
        // count twice.
        Assert.False(InstanceCache.Destroy(second));
    }

    [Fact]
    public void A_direct_reference_outlives_the_instances_until_it_is_given_back()
    {
        var instance = InstanceCache.Instantiate(_template);
        // One copy plus one direct reference makes 2. Destroying the copy leaves 1 and the asset
        // stays, and the release brings it to 0.
        InstanceCache.Retain(_template);

        InstanceCache.Destroy(instance);
        Assert.True(AssetCache.HasItem("ui.bundle", "Hero"));

        InstanceCache.Release(_template);
        Assert.False(AssetCache.HasItem("ui.bundle", "Hero"));
        Assert.True(_bundle.IsClosed);
    }

    [Fact]
    public void Releasing_an_asset_without_instances_clears_it_at_once()
    {
        // The count is already 0 here, and a release still clears the entry.
        InstanceCache.Release(_template);

        Assert.False(AssetCache.HasItem("ui.bundle", "Hero"));
        Assert.True(_bundle.IsClosed);
    }

    [Fact]
    public void Objects_not_made_here_and_assets_not_cached_are_left_alone()
    {
        var stranger = Player.CreateObject("stranger");

        Assert.False(InstanceCache.Destroy(stranger));
        Assert.False(InstanceCache.Destroy(null));
        Assert.False(stranger.IsMarkedForDestruction);
        Assert.Null(InstanceCache.Instantiate("ui.bundle", "Villain"));
        Assert.Null(InstanceCache.Instantiate(stranger));
        // The template is no Camera, so this attempt fails. It must leave no trace: the count
        // stays 0, and the only live object named Hero is the template itself.
        Assert.Null(InstanceCache.Instantiate<Tidepool.Engine.Render.Camera>(_template));
        Assert.Equal(0, CachedAsset.Find(_template)!.referencedCount);
        Assert.Single(Player.AllObjects(), o => o.Name == "Hero" && !o.IsMarkedForDestruction);
        // Neither call may throw or touch another entry when the object is not cached.
        InstanceCache.Retain(stranger);
        InstanceCache.Release(stranger);
        Assert.True(AssetCache.HasItem("ui.bundle", "Hero"));
        Assert.False(_bundle.IsClosed);
    }
}
