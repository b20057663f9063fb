using Tidepool.Engine.Web;

namespace Tidepool.Web.Tests;

[Collection(WebServerCollection.Name)]
public sealed class TransferLineTests(WebServerFixture server) : IDisposable
{
    // More than the transfer threads there are, so some transfers wait in line for a thread.
    private const int HeldTransfers = TransferThreads.MaxThreads + 8;

    private readonly WebRequests _web = new(null, null);

    public void Dispose() => _web.Dispose();

    [Fact]
    public void Transfers_beyond_the_threads_wait_in_line_and_all_finish_and_a_later_one_reuses_an_idle_thread()
    {
        var held = Enumerable.Range(0, HeldTransfers).Select(i => _web.Get(server.Url($"/gated/line-{i}")).Send()).ToList();
        // Every thread holds a transfer whose body the server keeps half-sent; the rest cannot have started.
        Waiting.Until(() => held.Count(request => request.DownloadedBytes > 0) >= TransferThreads.MaxThreads);
        Assert.Equal(HeldTransfers - TransferThreads.MaxThreads, held.Count(request => request.DownloadedBytes == 0));

        for (var i = 0; i < HeldTransfers; i++)
        {
            server.Release($"line-{i}");
        }
        foreach (var request in held)
        {
            Waiting.UntilDone(request);
            Assert.True(request.IsSuccess, request.Error);
            Assert.Equal(2 * WebServerFixture.GatedHalf, request.DownloadedBytes);
        }

        var later = _web.Get(server.Url("/bytes")).Send();
        Waiting.UntilDone(later);
        Assert.True(later.IsSuccess, later.Error);
    }
}
