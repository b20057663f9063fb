using Tidepool.Engine.Web;

namespace Tidepool.Web.Tests;

/// <summary>A request sent by the one before it once that one's body has arrived.</summary>
[Collection(WebServerCollection.Name)]
public sealed class ChainedRequestTests(WebServerFixture server) : IDisposable
{
    private readonly WebRequests _web = new(null, null);

    public void Dispose() => _web.Dispose();

    [Fact]
    public void The_next_request_leaves_when_the_whole_body_has_arrived_and_not_before()
    {
        var first = _web.Get(server.Url("/gated/chain")).Send();
        var next = _web.Get(server.Url("/bytes"));
        first.SendAfterBody(next);
        Waiting.Until(() => first.DownloadedBytes > 0);

        Assert.False(next.IsDone);
        Assert.Equal(0, next.DownloadedBytes);
        server.Release("chain");
        Waiting.UntilDone(first);
        Waiting.UntilDone(next);

        Assert.True(first.IsSuccess, first.Error);
        Assert.True(next.IsSuccess, next.Error);
        Assert.Equal(WebServerFixture.KnownBytes, next.Data);
    }

    [Theory]
    [InlineData("done")]
    [InlineData("local file")]
    [InlineData("failed")]
    public void A_request_chained_late_or_to_a_failure(string how)
    {
        var local = Path.GetTempFileName();
        File.WriteAllBytes(local, [1, 2, 3]);
        var url = how switch
        {
            "done" => server.Url("/bytes"),
            "local file" => new Uri(local).AbsoluteUri,
            _ => "http://127.0.0.1:1/refused",
        };
        var first = _web.Get(url).Send();
        Waiting.UntilDone(first);
        var next = _web.Get(server.Url("/bytes"));

        first.SendAfterBody(next);

        File.Delete(local);
        if (how != "failed")
        {
            // Chained after the body arrived, over the network or read from a file: it leaves at once.
            Waiting.UntilDone(next);
            Assert.True(next.IsSuccess, next.Error);
            Assert.False(next.SendIfNotSent());
        }
        else
        {
            // The body never came, so the chained request waits for its caller: sent once, by hand.
            Assert.False(next.IsDone);
            Assert.True(next.SendIfNotSent());
            Assert.False(next.SendIfNotSent());
            Waiting.UntilDone(next);
            Assert.True(next.IsSuccess, next.Error);
        }
    }
}
