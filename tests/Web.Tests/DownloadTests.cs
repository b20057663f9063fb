/*
 * Exercises the object that WebRequests.Download returns, which starts its transfer without a Send
 * call. Each test polls it until it is done and then reads the bytes, the picture or the error. A
 * failed transfer shows in Error, while bytes that arrived but cannot be decoded show in
 * PictureError.
 */
using Tidepool.Engine.Web;

namespace Tidepool.Web.Tests;

[Collection(WebServerCollection.Name)]
public sealed class DownloadTests(WebServerFixture server) : IDisposable
{
    private readonly WebRequests _web = new(null, null);

    public void Dispose() => _web.Dispose();

    [Fact]
    public void A_download_starts_at_once_and_offers_the_bytes()
    {
        using var download = _web.Download(server.Url("/bytes"));
        Waiting.UntilDone(download);

        Assert.Null(download.Error);
        Assert.Equal(200, download.ResponseCode);
        Assert.Equal(WebServerFixture.KnownBytes, download.Bytes);
        Assert.Equal(WebServerFixture.KnownBytes.Length, download.BytesDownloaded);
        Assert.Equal(1f, download.Progress);
    }

    [Fact]
    public void A_picture_is_decoded_once_on_first_use()
    {
        using var download = _web.Download(server.Url("/png"));
        Waiting.UntilDone(download);

        var picture = download.Picture;

        Assert.NotNull(picture);
        Assert.Null(download.PictureError);
        // The second read must give the very same object, which shows that the decoded picture is
        // kept and not built again.
        Assert.Same(picture, download.Picture);
        Assert.Equal((2, 2), (picture.Width, picture.Height));
        // Pixels holds four bytes each in the order red, green, blue, alpha, top row first. The 2
        // x 2 picture has 16 bytes: 0 to 3 are the red corner, 12 to 15 the white one.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, picture.Pixels[..4]);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, picture.Pixels[12..]);
    }

    [Fact]
    public void Bytes_that_are_no_picture_give_a_picture_error()
    {
        using var download = _web.Download(server.Url("/bytes"));
        Waiting.UntilDone(download);

        // Picture is read first because decoding happens on that access; the error is looked at
        // afterwards.
        Assert.Null(download.Picture);
        Assert.NotNull(download.PictureError);
    }

    [Fact]
    public void A_failed_download_reports_the_request_error()
    {
        using var download = _web.Download(server.Url("/status/404"));
        Waiting.UntilDone(download);

        Assert.Equal("HTTP/1.1 404 Not Found", download.Error);
        Assert.Equal(404, download.ResponseCode);
    }
}
