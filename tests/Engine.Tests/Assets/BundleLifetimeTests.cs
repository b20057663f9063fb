/*
 * Checks what becomes of loaded assets when their bundle closes, when unused assets are unloaded
 * and when the player quits. xUnit creates a new class instance for each test, so tests share no
 * player, store or scratch folder, and Dispose tears the fixture down afterwards. A typical test
 * opens the bundle from Small, loads from it, closes it and then reads the outcome from the
 * store's count and its AssetReleased event. The unloading tests depend on garbage collection, so
 * their loads sit in separate methods that are not inlined, which keeps stray references off the
 * test's own frame.
 */
using System.Runtime.CompilerServices;
using Tidepool.Engine.Assets;
using Tidepool.Engine.Render;
using Tidepool.Tests.Shared;

namespace Tidepool.Engine.Tests.Assets;

public sealed class BundleLifetimeTests : IDisposable
{
    private readonly BundleFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Three stored entries that yield five loaded objects: the texture, its sprites a and b, the
    /// clip and the data. The counts in the tests rest on this, so adding a sprite or an entry here
    /// changes them.
    /// </summary>
    private static BundleWriter Small() => new BundleWriter("small")
        .Add("atlas.png", AssetKind.Texture, PngFiles.Rgba(2, 1, (_, _) => 0xFFFFFFFF), [new("a", 0, 0, 1, 1), new("b", 1, 0, 1, 1)])
        .Add("beep.wav", AssetKind.Audio, TestMedia.Wav(1, 8, 8000, [0, 128, 255]))
        .AddText("stats.json", AssetKind.Data, """{ "x": 1 }""");

    [Fact]
    public void Closing_without_destroying_keeps_loaded_assets_usable_and_refuses_new_loads()
    {
        var bundle = _fixture.Open(Small());
        var clip = _fixture.Load<AudioClip>(bundle, "beep");
        var released = new List<object>();
        _fixture.Store.AssetReleased += released.Add;

        bundle.Close(destroyLoaded: false);
        // The second close asks for destruction but comes too late: the bundle is already closed,
        // so nothing is released.
        bundle.Close(destroyLoaded: true);

        Assert.True(bundle.IsClosed);
        Assert.Empty(released);
        Assert.False(clip.IsReleased);
        Assert.False(_fixture.Store.IsReleased(clip));
        // Unsigned 8-bit samples are centred on 128 and divided by 128: 0 gives -1, 128 gives 0
        // and 255 gives 127/128.
        Assert.Equal([-1f, 0f, 127 / 128f], clip.Samples);
        Assert.Null(_fixture.Store.Find("small"));
        Assert.Equal("Bundle 'small' is closed", _fixture.Finish(bundle.LoadAssetAsync<AudioClip>("beep")).Error);
        Assert.Throws<BundleException>(() => bundle.GetSceneSource("any"));
    }

    [Fact]
    public void Closing_with_destruction_releases_every_asset_loaded_from_the_bundle()
    {
        var bundle = _fixture.Open(Small());
        var all = _fixture.Finish(bundle.LoadWithSubAssetsAsync("atlas")).AllAssets;
        var clip = _fixture.Load<AudioClip>(bundle, "beep");
        var data = _fixture.Load<DataAsset>(bundle, "stats");
        var released = new List<object>();
        _fixture.Store.AssetReleased += released.Add;
        Assert.Equal(5, _fixture.Store.LoadedAssetCount);

        bundle.Close(destroyLoaded: true);

        Assert.Equal(all.Concat([clip, data]).ToHashSet(), released.ToHashSet());
        // The set comparison ignores order and would hide repeats; the count shows that no asset
        // was announced twice.
        Assert.Equal(5, released.Count);
        Assert.All(released, a => Assert.True(_fixture.Store.IsReleased(a)));
        Assert.True(clip.IsReleased);
        Assert.Empty(clip.Samples);
        Assert.True(data.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => data.Root);
        Assert.Equal(0, _fixture.Store.LoadedAssetCount);
    }

    [Fact]
    public void A_load_still_running_when_its_bundle_closes_finishes_with_an_error()
    {
        var bundle = _fixture.Open(Small());

        // Sounds decode on a worker thread whatever their size, so this load is still running.
        var load = bundle.LoadAssetAsync<AudioClip>("beep");
        bundle.Close(destroyLoaded: true);

        Assert.Contains("closed", _fixture.Finish(load).Error);
        Assert.Null(load.Asset);
    }

    [Fact]
    public void Unloading_unused_assets_frees_those_of_closed_bundles_that_nothing_references()
    {
        var bundle = _fixture.Open(Small());
        var clip = LoadAndDropOthers(bundle);
        // Asking for sprite a also brings in its texture and sprite b, so with the clip four
        // assets are loaded, not two.
        Assert.Equal(4, _fixture.Store.LoadedAssetCount);

        // While the bundle is open its assets stay loaded, even those that nothing else
        // references.
        Assert.Equal(0, _fixture.Store.UnloadUnusedAssets());
        Assert.Equal(4, _fixture.Store.LoadedAssetCount);

        bundle.Close(destroyLoaded: false);
        // Frees the texture and both sprites. The clip survives because the local still refers to
        // it.
        Assert.Equal(3, _fixture.Store.UnloadUnusedAssets());

        Assert.Equal(1, _fixture.Store.LoadedAssetCount);
        Assert.Equal(3, clip.FrameCount);
        GC.KeepAlive(clip);
    }

    [Fact]
    public void Unloading_unused_assets_counts_an_asset_freed_that_only_an_object_awaiting_its_finalizer_holds()
    {
        var bundle = _fixture.Open(Small());
        // Leaves four loaded assets, the texture, two sprites and the clip, reachable only through
        // a holder that is already garbage.
        LoadIntoFinalizable(bundle);
        bundle.Close(destroyLoaded: false);

        // One collection: the holder is only queued for its finalizer, which may not have run yet.
        Assert.Equal(4, _fixture.Store.UnloadUnusedAssets());
        Assert.Equal(0, _fixture.Store.LoadedAssetCount);
    }

    [Fact]
    public void Quitting_the_player_closes_its_bundles()
    {
        var bundle = _fixture.Open(Small());

        _fixture.Player.Quit();

        Assert.True(bundle.IsClosed);
        Assert.Empty(_fixture.Store.OpenBundles);
    }

    // Not inlined, so no local of this frame keeps the holder reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LoadIntoFinalizable(Bundle bundle) =>
        _ = new FinalizableHolder(_fixture.Load<Sprite>(bundle, "a"), _fixture.Load<AudioClip>(bundle, "beep"));

    private sealed class FinalizableHolder(params object[] assets)
    {
        /// <summary>
        /// Having a finalizer that uses the array keeps the assets reachable until it has run, so
        /// they outlive the collection that finds the holder dead.
        /// </summary>
        ~FinalizableHolder() => GC.KeepAlive(assets);
    }

    /// <summary>Loads the clip and the texture's sprite, keeping only the clip referenced.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private AudioClip LoadAndDropOthers(Bundle bundle)
    {
        _fixture.Load<Sprite>(bundle, "a");
        return _fixture.Load<AudioClip>(bundle, "beep");
    }

    [Fact]
    public void A_small_bundle_is_read_whole_when_opened_and_its_small_texts_load_at_once()
    {
        var bundle = _fixture.Open(Small());
        // With the file gone, the loads below can only be served from what was read at opening.
        File.Delete(Path.Combine(_fixture.Folder, "small.bundle"));

        var data = bundle.LoadAssetAsync<DataAsset>("stats");
        var clip = bundle.LoadAssetAsync<AudioClip>("beep");

        // Checked before the player is stepped again, so the data must have been finished within
        // the LoadAssetAsync call itself.
        Assert.True(data.IsDone);
        Assert.Null(data.Error);
        Assert.Equal(1, data.AssetAs<DataAsset>()!.Root.GetProperty("x").GetInt32());
        Assert.NotNull(_fixture.Finish(clip).AssetAs<AudioClip>());
    }
}
