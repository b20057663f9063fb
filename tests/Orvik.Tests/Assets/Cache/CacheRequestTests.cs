/*
 * Checks how a CacheRequest keeps its list of requesters and answers them when a load succeeds or
 * fails. Requesters are added as a callback with its data, then OnLoadSucceeded or OnLoadFailed
 * walks the list and sets the state read by DidSucceed and DidFail. One test also puts requests
 * into AssetCache, to show how long a failed one stays there.
 */
using Orvik;
using Tidepool.Engine;
using Tidepool.Orvik.Tests.Assets.AssetDelivery;

namespace Tidepool.Orvik.Tests.Assets.Cache;

public class CacheRequestTests
{
    [Fact]
    public void Requesters_are_called_in_order_and_a_destroyed_target_is_skipped()
    {
        using var device = AssetTestDevice.Start();
        var receiver = device.Device.Player.CreateObject("receiver").AddComponent<Receiver>();
        // The C# reference stays non-null after the engine destroys the component, so comparing it
        // with null by reference would not reveal that the target is gone.
        device.Device.Player.DestroyImmediate(receiver);
        var calls = new List<string>();
        var asset = new object();
        var request = new CacheRequest(false);
        request.AddRequester((name, obj, data) => calls.Add($"first {name} {obj == asset} {data}"), "one");
        request.AddRequester(receiver.OnAsset, null);
        request.AddRequester((name, obj, data) =>
        {
            calls.Add($"second {name} {obj == asset} {data}");
            // Added while the list is walked: called in the same pass.
            request.AddRequester((_, _, _) => calls.Add("late"), null);
        }, "two");

        // A foreach over a List throws once the list has changed, so the walk must tolerate
        // growth. The fourth requester joins while the third runs and is still reached.
        request.OnLoadSucceeded("greeting", asset);

        Assert.Equal(["first greeting True one", "second greeting True two", "late"], calls);
        Assert.Equal(0, receiver.Calls);
        Assert.Contains("[System] Target for callback OnAsset is null.", device.Lines);
        Assert.True(request.DidSucceed());
        // Answering does not empty the list of requesters.
        Assert.True(request.HasRequester());
        Assert.Contains(device.Lines, line => line.StartsWith("[Asset] Profile Asset Load greeting: ", StringComparison.Ordinal) && line.EndsWith(", Persistent=False", StringComparison.Ordinal));
    }

    [Fact]
    public void A_caller_that_throws_does_not_keep_the_others_waiting()
    {
        using var device = AssetTestDevice.Start();
        var called = false;
        var request = new CacheRequest(false);
        // The exception must stop at this requester. If it left OnLoadFailed, the next one would
        // get no answer and the test would end there.
        request.AddRequester((_, _, _) => throw new InvalidOperationException("game code failed"), null);
        request.AddRequester((_, obj, _) => called = obj is null, null);

        request.OnLoadFailed("greeting");

        Assert.True(called);
        Assert.True(request.DidFail());
    }

    [Fact]
    public void A_failed_request_stays_until_failed_requests_are_cleared()
    {
        using var device = AssetTestDevice.Start();
        var failed = new CacheRequest(false);
        var pending = new CacheRequest(false);
        AssetCache.AddRequest("ui.bundle", "missing", failed, false);
        AssetCache.AddRequest("ui.bundle", "loading", pending, false);
        // A non-null start value means the null check below passes only if the callback really ran
        // with null.
        object? received = "unset";
        failed.AddRequester((_, obj, _) => received = obj, null);

        failed.OnLoadFailed("missing");

        Assert.Null(received);
        Assert.Same(failed, AssetCache.GetRequest("ui.bundle", "missing"));
        Assert.True(failed.DidFail());
        // A request still under way reports neither outcome, so a false DidFail alone does not
        // mean success.
        Assert.False(pending.DidFail() || pending.DidSucceed());

        AssetCache.ClearAllCachesFailedRequests();

        Assert.False(AssetCache.HasRequest("ui.bundle", "missing"));
        Assert.Same(pending, AssetCache.GetRequest("ui.bundle", "loading"));
    }

    [Fact]
    public void RemoveRequester_needs_the_same_callback_and_the_very_same_data()
    {
        var removed = new List<int>();
        ObjectCallback callback = (_, _, _) => { };
        // Building the string at run time gives a separate object with equal text. Two equal
        // literals would be the same interned object and could not show that data is compared by
        // reference.
        var data = new string('x', 3);
        var request = new CacheRequest(false);
        request.AddRequester(callback, data);
        // The same pair is registered twice and each removal takes one registration, so two
        // removals succeed and the third returns false.
        request.AddRequester(callback, data);

        Assert.False(request.RemoveRequester(callback, new string('x', 3)));
        // Another lambda is a different delegate, even though its body is just as empty.
        Assert.False(request.RemoveRequester((_, _, _) => { }, data));
        Assert.True(request.RemoveRequester(callback, data));
        Assert.True(request.RemoveRequester(callback, data));
        Assert.False(request.RemoveRequester(callback, data));
        Assert.False(request.HasRequester());
    }

    private sealed class Receiver : Component
    {
        public int Calls { get; private set; }

        public void OnAsset(string name, object? obj, object? callbackData) => Calls++;
    }
}
