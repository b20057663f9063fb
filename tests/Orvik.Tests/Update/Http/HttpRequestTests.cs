/*
 * Checks how HttpRequest learns a file's length from a server without downloading it. Each test
 * serves a body, possibly under a fault, and runs the device through Wait until the request stops
 * waiting, then reads error and contentLength together. The length alone is ambiguous: -1 is a
 * successful answer without a length, while 0 comes with an error.
 */
using Orvik;
using Tidepool.DevServer.Content;
using Tidepool.Orvik.Tests.Update.Cdn;

namespace Tidepool.Orvik.Tests.Update.Http;

public sealed class HttpRequestTests
{
    [Fact]
    public void The_request_reports_the_announced_length_without_reading_the_body()
    {
        using var device = ContentTestDevice.Start(servers: 1);
        device.WriteContent("app.apk", new byte[123_456]);

        var request = Wait(device, new HttpRequest(device.Servers[0].Url("app.apk")));

        Assert.Null(request.error);
        Assert.Equal(123_456, request.contentLength);
    }

    [Fact]
    public void A_body_of_unannounced_length_reports_minus_one()
    {
        using var device = ContentTestDevice.Start(servers: 0);
        // The body has 1,000 bytes, but the response headers do not say so, which is what
        // separates this case from an announced length.
        using var server = new UnannouncedLengthServer(new byte[1000]);

        var request = Wait(device, new HttpRequest(server.BaseUrl + "/app.apk"));

        Assert.Null(request.error);
        Assert.Equal(-1, request.contentLength);
    }

    [Theory]
    [InlineData(ContentFault.NotFound)]
    [InlineData(ContentFault.RefuseConnection)]
    public void A_failed_request_reports_its_error_and_no_length(ContentFault fault)
    {
        using var device = ContentTestDevice.Start(servers: 1);
        device.WriteContent("app.apk", new byte[1000]);
        device.Servers[0].SetFault(fault);

        var request = Wait(device, new HttpRequest(device.Servers[0].Url("app.apk")));

        Assert.NotNull(request.error);
        // The served file has 1,000 bytes, so 0 shows that no length was taken from the failed
        // answer.
        Assert.Equal(0, request.contentLength);
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_fails_the_request_after_the_stall_time_out()
    {
        using var device = ContentTestDevice.Start(servers: 1);
        device.WriteContent("app.apk", new byte[1000]);
        device.Servers[0].SetFault(ContentFault.Delay);
        // Static state shared with other users of LargeFileClient, so it is restored in the
        // finally block whatever the assertions do.
        var stallTimeout = LargeFileClient.StallTimeout;
        LargeFileClient.StallTimeout = TimeSpan.FromSeconds(0.5);
        try
        {
            var request = Wait(device, new HttpRequest(device.Servers[0].Url("app.apk")));

            Assert.IsType<TimeoutException>(request.error);
            Assert.Contains("app.apk", request.error.Message, StringComparison.Ordinal);
            Assert.Equal(0, request.contentLength);
        }
        finally
        {
            LargeFileClient.StallTimeout = stallTimeout;
        }
    }

    private static HttpRequest Wait(ContentTestDevice device, HttpRequest request)
    {
        // Waiting also ends on failure, so a returned request may carry an error.
        Assert.True(device.RunUntil(() => !request.keepWaiting));
        return request;
    }
}
