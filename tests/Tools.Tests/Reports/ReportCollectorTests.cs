/*
 * Runs a real report collector on a temp database and checks what it stores, lists and refuses.
 * xUnit makes a new instance of the class for each test, so InitializeAsync gives each one an
 * empty folder and a freshly started collector. Document builds the report XML, Form wraps it as a
 * multipart upload and Submit posts it; results are read back through the collector's Store or its
 * web pages. Requests ask _collector for its address at the moment they are sent, so a test may
 * replace the collector halfway.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tidepool.ReportServer.Collector;

namespace Tidepool.Tools.Tests.Reports;

public sealed class ReportCollectorTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Set by InitializeAsync before a test body runs. The restart test puts a second collector
    /// here, and DisposeAsync then disposes that one.
    /// </summary>
    private ReportCollector _collector = null!;

    /// <summary>
    /// Combine only joins the path, so the data folder does not exist yet when the collector first
    /// starts.
    /// </summary>
    private string Database => _folder.Combine("data/reports.db");

    public async Task InitializeAsync() => _collector = await Start();

    public async Task DisposeAsync()
    {
        await _collector.DisposeAsync();
        _http.Dispose();
        // Pooled SQLite connections keep the database file open after they are closed. They are
        // dropped before the folder goes, because Windows refuses to delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    [Fact]
    public async Task Reports_are_grouped_by_hash_newest_first_and_kept_in_the_file_across_restarts()
    {
        Assert.Equal(HttpStatusCode.OK, await Submit(Document("first failure", "at One()", "1.0.0")));
        Assert.Equal(HttpStatusCode.OK, await Submit(Document("second failure", "at Two()", "1.0.0")));
        // Same summary and stack trace as the first upload but a newer version: it must join that
        // group, raise its count to 2 and move it ahead of the second failure.
        Assert.Equal(HttpStatusCode.OK, await Submit(Document("first failure", "at One()", "1.0.1")));

        // Both collectors use the same database path, so what the new one lists can only come from
        // the file.
        await _collector.DisposeAsync();
        _collector = await Start();
        var reports = _collector.Store.List();

        Assert.Equal(["first failure", "second failure"], reports.Select(r => r.Summary));
        var first = reports[0];
        // The version is that of the latest upload in the group, and the device joins the
        // OS.Platform and Locale values of the metadata.
        Assert.Equal((2L, "1.0.1", "Android enUS", "at One()"), (first.Count, first.ClientVersion, first.Device, first.StackTrace));
        // The hash covers the summary followed directly by the stack trace, with no separator. The
        // version stays out of it, or 1.0.0 and 1.0.1 would form two groups.
        Assert.Equal(ReportDocument.Hash("first failureat One()"), first.Hash);
        Assert.True(first.LastSeen >= first.FirstSeen && first.FirstSeen <= reports[1].LastSeen);
        var page = await _http.GetStringAsync(_collector.BaseUrl + "/");
        Assert.True(page.IndexOf("first failure", StringComparison.Ordinal) < page.IndexOf("second failure", StringComparison.Ordinal));
        Assert.Contains($"href=\"reports/{first.Hash}\"", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task One_reports_page_shows_its_whole_text_encoded_and_an_unknown_hash_is_not_found()
    {
        // Document encodes this text for XML and parsing undoes that, so the encoded form expected
        // below has to come from the page itself.
        await Submit(Document("<script>alert(1)</script> & more", "at A()\nat B()", "2.0.0"));
        var hash = Assert.Single(_collector.Store.List()).Hash;

        var list = await _http.GetStringAsync(_collector.BaseUrl + "/");
        var one = await _http.GetStringAsync($"{_collector.BaseUrl}/reports/{hash.ToLowerInvariant()}");
        var missing = await _http.GetAsync($"{_collector.BaseUrl}/reports/{new string('0', 40)}");

        Assert.DoesNotContain("<script>", list, StringComparison.Ordinal);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt; &amp; more", one, StringComparison.Ordinal);
        Assert.Contains("<pre id=\"stack\">at A()\nat B()</pre>", one, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A name without an arm of its own
    /// falls through to the oversized upload, as "too large" does on purpose.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> RefusedUploads => new()
    {
        { "text", HttpStatusCode.BadRequest },
        { "no file field", HttpStatusCode.BadRequest },
        { "not xml", HttpStatusCode.BadRequest },
        { "wrong root", HttpStatusCode.BadRequest },
        { "no summary", HttpStatusCode.BadRequest },
        { "entity", HttpStatusCode.BadRequest },
        { "too large", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task Uploads_that_are_no_report_are_refused_and_nothing_is_stored(string upload, HttpStatusCode expected)
    {
        // "text" sends a valid report that is not a multipart form, and "no file field" a valid
        // one under the wrong field name. The last arm's summary alone is 2 << 20 = 2,097,152
        // characters.
        HttpContent content = upload switch
        {
            "text" => new StringContent(Document("x", "y", "1")),
            "no file field" => Form("other", Document("x", "y", "1")),
            "not xml" => Form("file", "not <xml"),
            "wrong root" => Form("file", "<Other><Summary>x</Summary><Assertion>y</Assertion></Other>"),
            "no summary" => Form("file", "<ReportedIssue><Assertion>y</Assertion></ReportedIssue>"),
            "entity" => Form("file", "<!DOCTYPE r [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><ReportedIssue><Summary>&e;</Summary><Assertion/></ReportedIssue>"),
            _ => Form("file", Document(new string('x', 2 << 20), "y", "1")),
        };

        HttpStatusCode status;
        try
        {
            using var response = await _http.PostAsync(_collector.BaseUrl + ReportCollector.SubmitPath, content);
            status = response.StatusCode;
        }
        catch (HttpRequestException) when (upload == "too large")
        {
            // The server may close the connection before the whole body was sent.
            status = HttpStatusCode.RequestEntityTooLarge;
        }

        Assert.Equal(expected, status);
        Assert.Empty(_collector.Store.List());
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests running side by side do not collide and a
    /// restarted collector may get another address.
    /// </summary>
    private Task<ReportCollector> Start() => ReportCollector.StartAsync(new ReportCollectorOptions { DatabasePath = Database, Port = 0 });

    private async Task<HttpStatusCode> Submit(string document)
    {
        using var response = await _http.PostAsync(_collector.BaseUrl + ReportCollector.SubmitPath, Form("file", document));
        return response.StatusCode;
    }

    private static MultipartFormDataContent Form(string field, string document)
    {
        var file = new ByteArrayContent(Encoding.UTF8.GetBytes(document));
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return new MultipartFormDataContent { { file, field, "ReportedIssue.xml" } };
    }

    /// <summary>
    /// The raw string drops the common indentation, so the XML declaration stands at the very
    /// start, as XML demands. Summary and stack trace are encoded, but version is inserted as it is
    /// and must be valid XML text.
    /// </summary>
    private static string Document(string summary, string stackTrace, string version) =>
        $"""
        <?xml version="1.0" encoding="utf-8"?>
        <ReportedIssue>
        	<Summary>{WebUtility.HtmlEncode(summary)}</Summary>
        	<Assertion>{WebUtility.HtmlEncode(stackTrace)}</Assertion>
        	<HashBlock>ignored</HashBlock>
        	 <BuildNumber>{version}</BuildNumber>
        	<Metadata><NameValuePairs>
        		<NameValuePair><Name>OS.Platform</Name><Value>Android</Value></NameValuePair>
        		<NameValuePair><Name>Locale</Name><Value>enUS</Value></NameValuePair>
        	</NameValuePairs></Metadata>
        </ReportedIssue>
        """;
}
