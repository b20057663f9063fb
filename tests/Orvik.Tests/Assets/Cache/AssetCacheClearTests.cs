/*
 * Checks which entries and pending requests each clearing call of the static AssetCache removes
 * and which it spares. Every test starts an AssetTestDevice before touching the cache, since the
 * entries, requests and clear time are static state reached without an instance. Entries and
 * requests are seeded under one bundle name, a clear is run, and HasItem, HasRequest and DidFail
 * then show what went. The time-window test seeds through the private Add helper, which sets the
 * timestamps by hand.
 */
using Orvik;
using Tidepool.Orvik.Tests.Assets.AssetDelivery;

namespace Tidepool.Orvik.Tests.Assets.Cache;

public class AssetCacheClearTests
{
    private const string Bundle = "ui.bundle";

    [Fact]
    public void ClearAllCaches_spares_persistent_entries_and_requests_unless_told()
    {
        using var device = AssetTestDevice.Start();
        object kept = new(), dropped = new();
        AssetCache.Add(Bundle, "kept", true, kept);
        AssetCache.Add(Bundle, "dropped", false, dropped);
        // The constructor argument marks the request persistent, which is why this one outlives
        // the first clear and the next one does not.
        var keptRequest = new CacheRequest(true);
        var droppedRequest = new CacheRequest(false);
        AssetCache.AddRequest(Bundle, "keptRequest", keptRequest, false);
        AssetCache.AddRequest(Bundle, "droppedRequest", droppedRequest, false);
        // Zero means no full clear has run yet, so a non-zero value further down can only come
        // from ClearAllCaches.
        Assert.Equal(0, AssetCache.GetCacheClearTime());

        AssetCache.ClearAllCaches(false);

        Assert.True(AssetCache.HasItem(Bundle, "kept"));
        Assert.False(AssetCache.HasItem(Bundle, "dropped"));
        Assert.True(AssetCache.HasRequest(Bundle, "keptRequest"));
        Assert.False(AssetCache.HasRequest(Bundle, "droppedRequest"));
        // The cache has let go of the request, but whoever still holds it can see from DidFail
        // that no answer is coming.
        Assert.True(droppedRequest.DidFail());
        // Entries are found both by bundle and name and by the asset object itself. A clear has to
        // drop both routes together, or a cleared object would still lead to its entry.
        Assert.Same(AssetCache.Find(Bundle, "kept"), CachedAsset.Find(kept));
        Assert.Null(CachedAsset.Find(dropped));
        var firstClear = AssetCache.GetCacheClearTime();
        Assert.NotEqual(0, firstClear);

        AssetCache.ClearAllCaches(true);

        Assert.False(AssetCache.HasItem(Bundle, "kept"));
        Assert.False(AssetCache.HasRequest(Bundle, "keptRequest"));
        Assert.True(keptRequest.DidFail());
        // Two clears can fall on the same clock reading, so the time may stay equal but must not
        // go back.
        Assert.True(AssetCache.GetCacheClearTime() >= firstClear);
    }

    [Fact]
    public void ForceClearAllCaches_unloads_persistent_entries_too()
    {
        using var device = AssetTestDevice.Start();
        // The entry has no asset object, so unloading must also cope with null.
        AssetCache.Add(Bundle, "scene", true, null);
        var request = new CacheRequest(true);
        AssetCache.AddRequest(Bundle, "pending", request, false);

        AssetCache.ForceClearAllCaches();

        Assert.False(AssetCache.HasItem(Bundle, "scene"));
        Assert.False(AssetCache.HasRequest(Bundle, "pending"));
        Assert.True(request.DidFail());
        Assert.NotEqual(0, AssetCache.GetCacheClearTime());
    }

    /// <summary>
    /// Both ends of the window count. From 200 to 300, at200, at300 and request300 go, at100 lies
    /// outside, and persistentAt200 goes only when the flag is true. From 100 to 100 just at100
    /// matches, and from 300 to 200 no timestamp can match, so all five names stay.
    /// </summary>
    [Theory]
    [InlineData(200, 300, false, new[] { "at100", "persistentAt200" })]
    [InlineData(200, 300, true, new[] { "at100" })]
    [InlineData(100, 100, false, new[] { "persistentAt200", "at200", "at300", "request300" })]
    [InlineData(300, 200, true, new[] { "at100", "persistentAt200", "at200", "at300", "request300" })]
    public void ClearAllCachesBetween_takes_both_ends_and_nothing_when_reversed(long start, long end, bool clearPersistent, string[] left)
    {
        using var device = AssetTestDevice.Start();
        Add("at100", 100, false);
        Add("persistentAt200", 200, true);
        Add("at200", 200, false);
        Add("at300", 300, false);
        AssetCache.AddRequest(Bundle, "request300", new CacheRequest(false) { lastRequestTimestamp = 300 }, false);

        AssetCache.ClearAllCachesBetween(start, end, clearPersistent);

        // The names in each data row must follow this order, because the sequences are compared
        // element by element.
        string[] all = ["at100", "persistentAt200", "at200", "at300", "request300"];
        Assert.Equal(left, all.Where(name => AssetCache.HasItem(Bundle, name) || AssetCache.HasRequest(Bundle, name)));
        // Unlike a full clear, a window clear leaves the clear time untouched.
        Assert.Equal(0, AssetCache.GetCacheClearTime());
    }

    [Fact]
    public void Clearing_a_request_cancels_it_without_calling_its_callers()
    {
        using var device = AssetTestDevice.Start();
        var request = new CacheRequest(false);
        request.AddRequester((_, _, _) => Assert.Fail("a cancelled request calls nobody"), null);
        AssetCache.AddRequest(Bundle, "icon", request, false);

        Assert.True(AssetCache.ClearItem(Bundle, "icon"));
        Assert.True(request.DidFail());
        Assert.False(AssetCache.HasRequest(Bundle, "icon"));

        // Nothing is left under the key, so the repeat returns false and logs. Finding exactly one
        // such line also shows that the successful clear did not log it.
        Assert.False(AssetCache.ClearItem(Bundle, "icon"));
        Assert.Single(device.Lines, "[Asset] AssetCache.ClearItem() - there is no asset and no request for key icon in Orvik.AssetCache");
    }

    [Fact]
    public void ClearItems_and_ClearCache_work_on_one_bundle()
    {
        using var device = AssetTestDevice.Start();
        AssetCache.Add(Bundle, "a", false, new object());
        AssetCache.Add(Bundle, "b", false, new object());
        AssetCache.Add(Bundle, "c", true, new object());
        // The same asset name under a second bundle shows that the bundle is part of the key.
        AssetCache.Add("other.bundle", "a", false, new object());

        // A null list of names has to be accepted without an exception.
        AssetCache.ClearItems(Bundle, null);
        AssetCache.ClearItems(Bundle, ["a"]);
        Assert.False(AssetCache.HasItem(Bundle, "a"));
        Assert.True(AssetCache.HasItem("other.bundle", "a"));

        AssetCache.ClearCache(Bundle, false);
        Assert.False(AssetCache.HasItem(Bundle, "b"));
        Assert.True(AssetCache.HasItem(Bundle, "c"));
        Assert.True(AssetCache.HasItem("other.bundle", "a"));

        // Without its persistent flag the entry falls to the same call that spared it just before.
        AssetCache.SetItemPersistent(Bundle, "c", false);
        AssetCache.ClearCache(Bundle, false);
        Assert.False(AssetCache.HasItem(Bundle, "c"));
    }

    private static void Add(string name, long lastRequest, bool persistent)
    {
        // The timestamp is overwritten after adding, so the window cases do not depend on the
        // clock.
        AssetCache.Add(Bundle, name, persistent, new object());
        AssetCache.Find(Bundle, name)!.lastRequestTimestamp = lastRequest;
    }
}
