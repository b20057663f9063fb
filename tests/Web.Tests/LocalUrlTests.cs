/*
 * Checks requests that read from disk instead of the network, so it needs no web server. The
 * constructor writes a small package, copies it, opens the original and gives it to the client;
 * Fetch then sends one URL and waits for the result. A jar: URL is served only from the package
 * the client was given, and only from its assets folder. Local reads report HTTP-like codes: 200
 * for success and 404 for a missing entry, but 0 when a file cannot be opened or the URL is
 * refused.
 */
using System.IO.Compression;
using Tidepool.Engine.Device;
using Tidepool.Engine.Web;

namespace Tidepool.Web.Tests;

/// <summary>file:// and jar: URLs against real files and a real application package in a temp folder.</summary>
public sealed class LocalUrlTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("web-tests-").FullName;
    private readonly string _packagePath;
    private readonly ApplicationPackage _package;
    private readonly WebRequests _web;

    public LocalUrlTests()
    {
        _packagePath = Path.Combine(_folder, "app.apk");
        WritePackage(_packagePath);
        // The copy has the same entries, so when a URL into it is refused, the reason is the
        // package's path and not a missing entry.
        File.Copy(_packagePath, Path.Combine(_folder, "other.apk"));
        _package = ApplicationPackage.Open(_packagePath);
        _web = new WebRequests(_package, null);
    }

    public void Dispose()
    {
        _web.Dispose();
        // The open package goes before its folder, because some systems refuse to delete a file
        // that is still open.
        _package.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_file_url_reads_the_file()
    {
        var path = Path.Combine(_folder, "local.txt");
        File.WriteAllText(path, "from disk");

        var request = Fetch("file://" + path);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("from disk", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_file_url_to_a_missing_file_fails_without_a_code()
    {
        var path = Path.Combine(_folder, "missing.txt");

        var request = Fetch("file://" + path);

        // The error text names the path, and the code is 0 rather than 404.
        Assert.Equal(WebErrors.CannotOpenFile(path), request.Error);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    /// <summary>
    /// {0} is the package path and {1} its folder. With /tmp/x/app.apk the first form has three
    /// slashes after "file:" and the second four. The third passes through "sub", which does not
    /// exist, so the path must be normalised as text before it is compared.
    /// </summary>
    [Theory]
    [InlineData("jar:file://{0}!/assets/hello.txt")]
    [InlineData("jar:file:///{0}!/assets/hello.txt")]
    [InlineData("jar:file://{1}/sub/../app.apk!/assets/hello.txt")]
    public void A_jar_url_reads_the_entry_from_the_application_package(string pattern)
    {
        var request = Fetch(string.Format(pattern, _packagePath, _folder));

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello from the package", request.Text);
    }

    /// <summary>
    /// Only the first entry is truly absent. "secret.txt" is in the package but outside assets, the
    /// ".." form points to it, and the double slash is an inexact spelling of an existing entry;
    /// each gives the same 404.
    /// </summary>
    [Theory]
    [InlineData("assets/missing.txt")]
    [InlineData("assets/../secret.txt")]
    [InlineData("assets//hello.txt")]
    [InlineData("secret.txt")]
    public void A_jar_url_outside_the_packaged_assets_is_not_found(string entry)
    {
        var request = Fetch($"jar:file://{_packagePath}!/{entry}");

        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(404, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void A_jar_url_into_another_package_is_refused()
    {
        var otherPath = Path.Combine(_folder, "other.apk");
        // A client without a package refuses even the path that the other client accepts.
        using var withoutPackage = new WebRequests(null, null);

        var other = Fetch($"jar:file://{otherPath}!/assets/hello.txt");
        var none = withoutPackage.Get($"jar:file://{_packagePath}!/assets/hello.txt").Send();
        Waiting.UntilDone(none);

        Assert.Equal(WebErrors.NotApplicationPackage(otherPath), other.Error);
        Assert.Equal(0, other.ResponseCode);
        Assert.Equal(WebErrors.NotApplicationPackage(_packagePath), none.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file.txt")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    [InlineData("")]
    public void An_unsupported_url_finishes_during_send(string url)
    {
        var request = _web.Get(url).Send();

        Assert.True(request.IsDone);
        Assert.Equal(WebErrors.UnsupportedUrl, request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    private WebRequest Fetch(string url)
    {
        var request = _web.Get(url).Send();
        Waiting.UntilDone(request);
        return request;
    }

    /// <summary>
    /// Writes one entry inside assets and one outside it. Each writer is closed before the next
    /// entry is created, as a zip archive in create mode allows one open entry at a time. The
    /// archive's directory is written when it is disposed on return, so the file is complete before
    /// the constructor copies it.
    /// </summary>
    private static void WritePackage(string path)
    {
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        using (var writer = new StreamWriter(archive.CreateEntry("assets/hello.txt").Open()))
        {
            writer.Write("hello from the package");
        }
        using (var writer = new StreamWriter(archive.CreateEntry("secret.txt").Open()))
        {
            writer.Write("not an asset");
        }
    }
}
