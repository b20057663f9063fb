/*
 * Checks the content server with real GET requests against a temp root holding one patterned data
 * file and a small version.txt. Observe boils each request down to a short phrase such as "206
 * bytes 100-199" or "timed out", so the test tables can state a whole outcome as one string.
 * Describe supplies the part about the body by comparing it with s_data. Faults, counters and
 * links are set on the test's own server and root, so nothing carries over to the next test.
 */
using System.Net.Http.Headers;
using Tidepool.DevServer.Content;

namespace Tidepool.Tools.Tests.Serving;

public sealed class ContentServerTests : IAsyncLifetime
{
    private const string DataPath = "Android/1.0.0/data_0123abc.bundle";
    /// <summary>
    /// The values repeat only every 251 bytes, so a range that starts a few bytes off does not
    /// match by chance. Byte 100, for example, is 700 % 251 = 198.
    /// </summary>
    private static readonly byte[] s_data = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7 % 251)).ToArray();

    private readonly TempFolder _root = new();
    /// <summary>
    /// Short, because the Delay case has to run into this timeout before it can pass.
    /// </summary>
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(3) };
    private ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        _root.Write(DataPath, s_data);
        _root.Write("version.txt", "{}");
        _server = await ContentServer.StartAsync(_root.Path);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its root folder is deleted, so it is not serving files while
        // they disappear.
        _client.Dispose();
        await _server.DisposeAsync();
        _root.Dispose();
    }

    [Fact]
    public void The_server_listens_on_loopback_at_the_port_it_reports()
    {
        Assert.Equal($"http://127.0.0.1:{_server.Port}", _server.BaseUrl);
        Assert.NotEqual(0, _server.Port);
        // Url gets a leading slash here and none in Observe; both forms have to work.
        Assert.Equal($"{_server.BaseUrl}/{DataPath}", _server.Url("/" + DataPath));
    }

    /// <summary>
    /// The file has 10,000 bytes, so its last index is 9999: "bytes=9000-" runs to 9999 and
    /// "bytes=-10" means the last ten, 9990-9999. A request for several ranges is answered with the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData(null, "200 whole file")]
    [InlineData("bytes=100-199", "206 bytes 100-199")]
    [InlineData("bytes=9000-", "206 bytes 9000-9999")]
    [InlineData("bytes=-10", "206 bytes 9990-9999")]
    [InlineData("bytes=0-9,20-29", "200 whole file")]
    public async Task Files_are_served_whole_or_by_byte_range(string? range, string expected)
    {
        Assert.Equal(expected, await Observe(DataPath, range));
    }

    [Fact]
    public async Task A_file_that_is_not_there_is_404_and_a_query_is_ignored()
    {
        Assert.Equal("404", await Observe("Android/1.0.0/missing.bundle"));
        Assert.Equal("200 whole file", await Observe(DataPath + "?t=638712345678901234"));
    }

    /// <summary>
    /// In "outside/secret.txt" the last part is an ordinary file and only the folder above it is a
    /// link, so checking the final name alone would not be enough to get the 404.
    /// </summary>
    [Theory]
    [InlineData("outside-file", "404")]
    [InlineData("outside/secret.txt", "404")]
    [InlineData("inside/data_0123abc.bundle", "200 whole file")]
    [InlineData("inside-file", "200 whole file")]
    [InlineData("inside-link-to-link", "200 whole file")]
    public async Task A_symbolic_link_is_followed_only_while_its_target_stays_under_the_root(string path, string expected)
    {
        using var elsewhere = new TempFolder();
        elsewhere.Write("secret.txt", "secret");
        // On Windows, creating symbolic links needs a privilege that an ordinary account may lack.
        File.CreateSymbolicLink(_root.Combine("outside-file"), elsewhere.Combine("secret.txt"));
        Directory.CreateSymbolicLink(_root.Combine("outside"), elsewhere.Path);
        Directory.CreateSymbolicLink(_root.Combine("inside"), _root.Combine("Android/1.0.0"));
        File.CreateSymbolicLink(_root.Combine("inside-file"), _root.Combine(DataPath));
        // The target is relative, so it resolves against the link's own folder and then leads
        // through inside-file to the data file.
        File.CreateSymbolicLink(_root.Combine("inside-link-to-link"), "inside-file");

        Assert.Equal(expected, await Observe(path));
    }

    /// <summary>
    /// CutShort sends half of what the headers announce: 5000 of 10000 bytes, or 50 of 100 for a
    /// range. WrongBytes keeps status and length and flips the bits of the body, so only a check of
    /// the content can notice it.
    /// </summary>
    [Theory]
    [InlineData(ContentFault.ServerError, null, "500")]
    [InlineData(ContentFault.NotFound, null, "404")]
    [InlineData(ContentFault.RefuseConnection, null, "connection closed")]
    [InlineData(ContentFault.Delay, null, "timed out")]
    [InlineData(ContentFault.CutShort, null, "200 cut at 5000 of 10000")]
    [InlineData(ContentFault.CutShort, "bytes=100-199", "206 cut at 50 of 100")]
    [InlineData(ContentFault.LastByteMissing, null, "200 cut at 9999 of 10000")]
    [InlineData(ContentFault.WrongBytes, null, "200 inverted whole file")]
    [InlineData(ContentFault.WrongBytes, "bytes=100-199", "206 inverted bytes 100-199")]
    [InlineData(ContentFault.IgnoreRanges, "bytes=100-199", "200 whole file")]
    [InlineData(ContentFault.IgnoreRanges, null, "200 whole file")]
    public async Task Each_fault_shows_as_the_client_would_meet_it(ContentFault fault, string? range, string expected)
    {
        // Far beyond the client's three seconds, so the Delay case can only end in the client's
        // timeout.
        _server.FaultDelay = TimeSpan.FromMinutes(10);
        _server.SetFault(fault);

        Assert.Equal(expected, await Observe(DataPath, range));
    }

    [Fact]
    public async Task A_delayed_request_is_answered_after_the_delay()
    {
        // Well below the client's timeout, so the answer arrives, late but whole.
        _server.FaultDelay = TimeSpan.FromMilliseconds(50);
        _server.SetFault(ContentFault.Delay);

        Assert.Equal("200 whole file", await Observe(DataPath));
    }

    [Fact]
    public async Task A_delayed_request_ends_on_the_server_when_the_client_gives_up()
    {
        var log = new LineCollector();
        // A server of its own, because the request log is handed over in the options at start.
        await using var server = await ContentServer.StartAsync(
            _root.Path, new ContentServerOptions { RequestLog = log, FaultDelay = TimeSpan.FromMinutes(10) });
        server.SetFault(ContentFault.Delay);
        using var client = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };

        // HttpClient reports its own timeout as TaskCanceledException.
        await Assert.ThrowsAsync<TaskCanceledException>(() => client.GetAsync(server.Url(DataPath)));

        // The server writes its log line when the request has ended; the delay itself would last ten minutes.
        var line = await log.WaitFor(text => text.Contains(DataPath)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.EndsWith("(fault Delay)", line);
    }

    [Fact]
    public async Task A_fault_on_a_path_prefix_leaves_other_paths_alone_and_the_longest_prefix_wins()
    {
        // This prefix starts with a slash and the one set further down does not; both match the
        // same request paths.
        _server.SetFault("/Android/", ContentFault.ServerError);
        Assert.Equal("500", await Observe(DataPath));
        Assert.Equal("200", await ObserveStatus("version.txt"));

        // Without a prefix the fault covers all paths, yet the data file still answers 500 because
        // "/Android/" is the longer match.
        _server.SetFault(ContentFault.NotFound);
        Assert.Equal("500", await Observe(DataPath));
        Assert.Equal("404", await ObserveStatus("version.txt"));

        _server.SetFault("Android/1.0.0/", ContentFault.WrongBytes);
        Assert.Equal("200 inverted whole file", await Observe(DataPath));

        // Setting None for AllPaths takes the catch-all fault away again, so version.txt is
        // served.
        _server.SetFault(ContentServer.AllPaths, ContentFault.None);
        Assert.Equal("200", await ObserveStatus("version.txt"));

        _server.ClearFaults();
        Assert.Equal("200 whole file", await Observe(DataPath));
    }

    [Fact]
    public async Task Requests_are_counted_per_path_without_the_query()
    {
        await Observe(DataPath + "?t=1");
        await Observe(DataPath + "?t=2", "bytes=0-9");
        await ObserveStatus("version.txt");
        _server.SetFault("/version.txt", ContentFault.ServerError);
        await ObserveStatus("version.txt");
        await ObserveStatus("nothing-here.txt");

        // Failed requests count too: version.txt is asked for once normally and once under a
        // fault, and the missing file once. That makes 2 + 2 + 1 = 5 requests on three paths.
        Assert.Equal(2, _server.RequestCount("/" + DataPath));
        Assert.Equal(2, _server.RequestCount("version.txt"));
        Assert.Equal(1, _server.RequestCount("/nothing-here.txt"));
        Assert.Equal(0, _server.RequestCount("/serverlist.txt"));
        Assert.Equal(5, _server.TotalRequestCount);
        // Still three after the query for serverlist.txt: asking for a count does not add a path.
        Assert.Equal(3, _server.RequestCounts().Count);

        _server.ResetCounters();
        Assert.Equal(0, _server.TotalRequestCount);
    }

    [Fact]
    public async Task A_missing_root_folder_is_refused_at_start()
    {
        var error = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServer.StartAsync(_root.Combine("absent")));
        Assert.Contains("absent", error.Message);
    }

    /// <summary>
    /// For files other than the data file. The two bytes of version.txt come back from Observe as
    /// "200 2 other bytes", of which only the status is kept.
    /// </summary>
    private async Task<string> ObserveStatus(string path)
    {
        var seen = await Observe(path);
        return seen.Split(' ')[0];
    }

    /// <summary>What a client sees of one GET: status and how the body relates to the served file, or how it failed.</summary>
    private async Task<string> Observe(string path, string? range = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.Url(path));
        if (range is not null)
        {
            // Added without validation so that the header goes out exactly as the test wrote it.
            request.Headers.TryAddWithoutValidation("Range", range);
        }
        HttpResponseMessage response;
        try
        {
            // Returning at the headers keeps the status known when the body breaks off later;
            // otherwise SendAsync would throw and a cut body would look like a closed connection.
            // The client's timeout then covers only the wait for the headers, not the copying
            // below.
            response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (TaskCanceledException)
        {
            return "timed out";
        }
        catch (HttpRequestException)
        {
            return "connection closed";
        }
        using (response)
        {
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                return $"{status}";
            }
            var announced = response.Content.Headers.ContentLength;
            // Declared outside the try, so the bytes received before a failure can still be
            // counted.
            var body = new MemoryStream();
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync();
                await stream.CopyToAsync(body);
            }
            catch (Exception error) when (error is IOException or HttpRequestException)
            {
                return body.Length < announced ? $"{status} cut at {body.Length} of {announced}" : $"{status} failed after the whole body";
            }
            return $"{status} {Describe(body.ToArray(), response.Content.Headers.ContentRange)}";
        }
    }

    private static string Describe(byte[] body, ContentRangeHeaderValue? range)
    {
        // The range comes from the response's Content-Range, so the body is held against what the
        // server claims to have sent. Without that header the whole file is expected.
        var from = (int)(range?.From ?? 0);
        var to = (int)(range?.To ?? s_data.Length - 1);
        // To is inclusive, hence the + 1: 100-199 becomes s_data[100..200], which is 100 bytes.
        var part = s_data[from..(to + 1)];
        var inverted = part.Select(b => (byte)~b).ToArray();
        var name = range is null ? "whole file" : $"bytes {from}-{to}";
        return body.SequenceEqual(part) ? name : body.SequenceEqual(inverted) ? "inverted " + name : $"{body.Length} other bytes";
    }
}
