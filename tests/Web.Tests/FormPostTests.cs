/*
 * Posts a multipart form with text fields and a file, and compares the server's plain-text echo of
 * what it parsed with what was put in.
 */
using System.Text;
using Tidepool.Engine.Web;

namespace Tidepool.Web.Tests;

[Collection(WebServerCollection.Name)]
public sealed class FormPostTests(WebServerFixture server) : IDisposable
{
    private readonly WebRequests _web = new(null, null);

    public void Dispose() => _web.Dispose();

    [Fact]
    public void Fields_and_files_arrive_as_multipart_form_data()
    {
        // The line breaks and the line starting with two dashes resemble multipart framing, so a
        // mix-up of content and boundary would change the echoed bytes.
        var report = Encoding.UTF8.GetBytes("<report>\r\n--not a boundary\r\n</report>");
        var form = new MultipartForm();
        form.AddField("title", "Grüße & more");
        form.AddField("empty", "");
        form.AddBinaryData("file", report, "ReportedIssue.xml", "application/octet-stream");

        var request = _web.PostForm(server.Url("/form"), form).Send();
        Waiting.UntilDone(request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal("POST", request.Method);
        // The echo lists the fields before the files, and Base64 makes the file content comparable
        // byte for byte.
        Assert.Equal(
            "multipart/form-data\n" +
            "field title=Grüße & more\n" +
            "field empty=\n" +
            $"file file ReportedIssue.xml application/octet-stream {Convert.ToBase64String(report)}\n",
            request.Text);
        Assert.Equal(1f, request.UploadProgress);
    }
}
