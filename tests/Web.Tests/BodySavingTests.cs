/*
 * Checks that a response body ends up in a file or in memory, with or without an MD5 digest, and
 * that a failed transfer leaves neither file nor digest. Each test sets up SaveBodyTo and
 * ComputeBodyMd5 before Send, then polls through Waiting, because the transfer goes on while the
 * test thread runs. To look at a transfer half way, a test asks the shared server for a body held
 * behind a named gate and opens that gate with Release.
 */
using System.Security.Cryptography;
using Tidepool.Engine.Web;

namespace Tidepool.Web.Tests;

[Collection(WebServerCollection.Name)]
public sealed class BodySavingTests : IDisposable
{
    private readonly WebServerFixture _server;
    private readonly WebRequests _web = new(null, null);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and finds
    /// no file from an earlier one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tidepool-body-").FullName;

    public BodySavingTests(WebServerFixture server)
    {
        _server = server;
    }

    public void Dispose()
    {
        _web.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, bool, bool> Cases => new()
    {
        // path (a small body is handled on the receiving thread, a large one through the two-stage copy), to a file, with MD5
        { "/bytes", true, true },
        { "/bytes", false, true },
        { "/bytes", true, false },
        { "/large", true, true },
        { "/large", false, true },
        { "/large", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_body_lands_in_a_file_or_in_memory_with_its_md5(string path, bool toFile, bool md5)
    {
        var expected = path == "/large" ? WebServerFixture.LargeBytes : WebServerFixture.KnownBytes;
        // The folder "sub" does not exist yet, so the case passes only if saving creates the
        // missing parent folder.
        var target = Path.Combine(_folder, "sub", "body.bin");
        var request = _web.Get(_server.Url(path));
        if (toFile)
        {
            request.SaveBodyTo(target);
        }
        if (md5)
        {
            request.ComputeBodyMd5();
        }
        request.Send();
        // The body is whole before the digest may be: the update manager starts its next file at that point.
        Waiting.Until(() => request.IsBodyReceived);
        // Checked before the wait for the end: the byte count must already be final when
        // IsBodyReceived turns true.
        Assert.Equal(expected.Length, request.DownloadedBytes);
        Waiting.UntilDone(request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.True(request.IsBodyReceived);
        if (toFile)
        {
            Assert.Equal(expected, File.ReadAllBytes(target));
            // A body saved to a file is not kept in memory as well, so Data is empty rather than a
            // second copy.
            Assert.Empty(request.Data);
        }
        else
        {
            Assert.Equal(expected, request.Data);
        }
        // The digest is lower-case hex, and null when ComputeBodyMd5 was not called.
        Assert.Equal(md5 ? Convert.ToHexStringLower(MD5.HashData(expected)) : null, request.BodyMd5);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("refused")]
    public void A_failed_transfer_leaves_no_file(string failure)
    {
        // Neither a body cut short nor an answer that never came leaves the target file behind.
        var target = Path.Combine(_folder, failure + ".bin");
        // The refused case relies on nothing listening on loopback port 1, so no response ever
        // starts.
        var url = failure == "cut" ? _server.Url("/cut/saving") : "http://127.0.0.1:1/refused";
        var request = _web.Get(url).SaveBodyTo(target).ComputeBodyMd5().Send();
        if (failure == "cut")
        {
            // The server drops the connection once the first bytes have arrived, not at its time-out.
            Waiting.Until(() => request.DownloadedBytes >= WebServerFixture.CutAfter);
            _server.Release("saving");
        }
        Waiting.UntilDone(request);

        Assert.NotNull(request.Error);
        Assert.False(File.Exists(target));
        Assert.Null(request.BodyMd5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_byte_of_a_large_body_counts_as_received_as_it_arrives_not_once_its_block_is_full(bool toFile)
    {
        // The server is shared and an opened gate stays open, so each case needs its own key. With
        // one key for both, the second case would get the whole body at once and could miss the
        // moment checked below.
        var key = "trickle-" + toFile;
        var request = _web.Get(_server.Url("/trickle/" + key)).ComputeBodyMd5();
        if (toFile)
        {
            request.SaveBodyTo(Path.Combine(_folder, key + ".bin"));
        }
        request.Send();

        // The server has sent 10,000 of 1,048,576 bytes and holds the rest, so the count reaches
        // this value only if a partly filled block is counted too.
        Waiting.Until(() => request.DownloadedBytes == WebServerFixture.TrickleFirst);
        Assert.False(request.IsBodyReceived);
        _server.Release(key);
        Waiting.UntilDone(request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(WebServerFixture.TrickleLength, request.DownloadedBytes);
    }

    [Fact]
    public void A_local_file_can_be_saved_and_hashed_too()
    {
        var source = Path.Combine(_folder, "local.bin");
        File.WriteAllBytes(source, WebServerFixture.KnownBytes);
        var target = Path.Combine(_folder, "copy.bin");
        var request = _web.Get("file://" + source).SaveBodyTo(target).ComputeBodyMd5().Send();
        Waiting.UntilDone(request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(WebServerFixture.KnownBytes, File.ReadAllBytes(target));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(WebServerFixture.KnownBytes)), request.BodyMd5);
    }
}
