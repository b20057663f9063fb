/*
 * Runs a real web server on two loopback ports, one plain and one with a self-signed certificate,
 * for the test classes to share. InitializeAsync maps the endpoints, starts the server and only
 * then learns its addresses, from which Url builds links. The /gated, /cut and /trickle handlers
 * send the start of a body and then wait on a gate named by the key in the path, which a test
 * opens with Release. Gates live in one dictionary and stay open once released, so each held
 * transfer needs a key of its own.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tidepool.Web.Tests;

/// <summary>A Kestrel server on loopback with the endpoints the transfer tests need, over http and https.</summary>
public sealed class WebServerFixture : IAsyncLifetime
{
    public static readonly byte[] KnownBytes = MakeKnownBytes(300_000);
    /// <summary>
    /// 3,145,745 bytes: the 17 extra make the body end in the middle of any block of a round size.
    /// </summary>
    public static readonly byte[] LargeBytes = MakeKnownBytes(3 * 1024 * 1024 + 17);

    // A 2 x 2 picture: red, green / blue, white.
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4z8DwHwyBNBgAAEnICff5q7YNAAAAAElFTkSuQmCC");

    /// <summary>
    /// Sent before and again after the gate, so a gated body is 2000 bytes long.
    /// </summary>
    public const int GatedHalf = 1000;
    /// <summary>
    /// Bytes sent by /cut before the connection drops, out of 1000 announced.
    /// </summary>
    public const int CutAfter = 100;
    public const int TrickleLength = 1024 * 1024;
    public const int TrickleFirst = 10_000;

    /// <summary>
    /// Test threads and request handlers reach the gates at the same time, hence the concurrent
    /// dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Served with a self-signed certificate that no client should trust.</summary>
    public string UntrustedBaseUrl { get; private set; } = "";

    /// <summary>
    /// The path must start with a slash, because the base address ends with the port.
    /// </summary>
    public string Url(string path) => BaseUrl + path;

    /// <summary>Lets /gated/{key} send its second half, /trickle/{key} the rest after its first bytes, or /cut/{key} drop the connection.</summary>
    public void Release(string key) => Gate(key).TrySetResult();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var certificate = MakeSelfSignedCertificate();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Port 0 lets the system choose free ports, so runs side by side do not collide.
            kestrel.Listen(IPAddress.Loopback, 0);
            kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate));
        });
        _app = builder.Build();
        MapEndpoints(_app);
        await _app.StartAsync();
        // The real ports are known only after StartAsync. The prefix with "://" keeps the https
        // address out, and Single throws unless exactly one address matches.
        BaseUrl = _app.Urls.Single(url => url.StartsWith("http://", StringComparison.Ordinal));
        UntrustedBaseUrl = _app.Urls.Single(url => url.StartsWith("https://", StringComparison.Ordinal));
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }
    }

    private void MapEndpoints(WebApplication app)
    {
        app.MapGet("/bytes", () => Results.Bytes(KnownBytes, "application/octet-stream"));
        app.MapGet("/large", () => Results.Bytes(LargeBytes, "application/octet-stream"));
        app.MapGet("/png", () => Results.Bytes(Png, "image/png"));
        app.MapGet("/status/{code:int}", (int code) => Results.Text($"status {code}", statusCode: code));
        // The byte order mark goes in front of the text, so a client that fails to strip it
        // returns one character too many.
        app.MapGet("/text", () => Results.Bytes([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("Grüße")], "text/plain"));
        app.MapGet("/echo-header", (HttpContext context) =>
        {
            context.Response.Headers["X-Reply"] = context.Request.Headers["X-Probe"].ToString();
            return Results.Text("ok");
        });
        app.MapGet("/gzip", async (HttpContext context) =>
        {
            using var packed = new MemoryStream();
            // The block ends before the length is read because gzip writes its last bytes when
            // disposed; leaveOpen keeps the memory stream usable after that.
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                gzip.Write("unpacked by the client"u8);
            }
            context.Response.Headers.ContentEncoding = "gzip";
            context.Response.ContentLength = packed.Length;
            await context.Response.Body.WriteAsync(packed.ToArray());
        });
        app.MapGet("/cut/{key}", async (HttpContext context, string key) =>
        {
            // Announces more than is ever sent, so the client can tell that the body was cut
            // short.
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[CutAfter]);
            await context.Response.Body.FlushAsync();
            // A reset drops what the client has not read yet, so wait until it holds the first bytes.
            await WaitQuietly(Gate(key).Task.WaitAsync(TimeSpan.FromSeconds(5), context.RequestAborted));
            context.Abort();
        });
        app.MapGet("/slow", async (HttpContext context) =>
        {
            // The delay ends early when the client disconnects, so a timed-out request does not
            // keep the handler for the full 3 seconds.
            await WaitQuietly(Task.Delay(TimeSpan.FromSeconds(3), context.RequestAborted));
            return Results.Text("late");
        });
        app.MapGet("/gated/{key}", async (HttpContext context, string key) =>
        {
            context.Response.ContentLength = 2 * GatedHalf;
            await context.Response.Body.WriteAsync(new byte[GatedHalf]);
            // Pushes the first half out now; left in a buffer, it might not reach the client while
            // the gate is closed, and tests waiting for first bytes would hang.
            await context.Response.Body.FlushAsync();
            // A gate that is not opened holds the body for 5 seconds at most, after which the
            // second half is sent anyway.
            await WaitQuietly(Gate(key).Task.WaitAsync(TimeSpan.FromSeconds(5), context.RequestAborted));
            await context.Response.Body.WriteAsync(new byte[GatedHalf], context.RequestAborted);
        });
        app.MapGet("/trickle/{key}", async (HttpContext context, string key) =>
        {
            context.Response.ContentLength = TrickleLength;
            await context.Response.Body.WriteAsync(new byte[TrickleFirst]);
            await context.Response.Body.FlushAsync();
            // The limit is longer than the 20 seconds Waiting allows, so a client that counts
            // bytes only when a block is full fails the test instead of passing once the rest
            // arrives.
            await WaitQuietly(Gate(key).Task.WaitAsync(TimeSpan.FromSeconds(60), context.RequestAborted));
            await context.Response.Body.WriteAsync(new byte[TrickleLength - TrickleFirst], context.RequestAborted);
        });
        app.MapPost("/form", async (HttpContext context) =>
        {
            var form = await context.Request.ReadFormAsync();
            var echo = new StringBuilder();
            // Drops the boundary, which would make the echo hard to predict: "multipart/form-data;
            // boundary=x" becomes "multipart/form-data".
            echo.Append(context.Request.ContentType!.Split(';')[0]).Append('\n');
            foreach (var field in form)
            {
                echo.Append($"field {field.Key}={field.Value}\n");
            }
            foreach (var file in form.Files)
            {
                using var content = new MemoryStream();
                await file.CopyToAsync(content);
                echo.Append($"file {file.Name} {file.FileName} {file.ContentType} {Convert.ToBase64String(content.ToArray())}\n");
            }
            return Results.Text(echo.ToString());
        });
    }

    /// <summary>
    /// Whichever side asks first creates the gate, so a Release that comes before the handler is
    /// not lost. Asynchronous continuations keep the waiting handler from running on the thread
    /// that calls Release.
    /// </summary>
    private TaskCompletionSource Gate(string key) =>
        _gates.GetOrAdd(key, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    // Bounded server-side waits end early when the client gives up; either way the handler goes on.
    private static async Task WaitQuietly(Task wait)
    {
        try
        {
            await wait;
        }
        catch (Exception error) when (error is OperationCanceledException or TimeoutException)
        {
        }
    }

    /// <summary>
    /// Fills the array with a repeatable pattern: indexes 0, 1, 8 and 9 give 0, 31, 248 and 28 (279
    /// - 251). It repeats every 251 bytes, a prime, so blocks of a power of two that are swapped or
    /// lost change the content.
    /// </summary>
    private static byte[] MakeKnownBytes(int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++)
        {
            bytes[i] = (byte)(i * 31 % 251);
        }
        return bytes;
    }

    /// <summary>
    /// Creates a certificate valid from a day ago until tomorrow, which tolerates small clock
    /// differences. It is exported with its private key and loaded again, so the returned object
    /// does not depend on the key and certificate disposed here.
    /// </summary>
    private static X509Certificate2 MakeSelfSignedCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var now = DateTimeOffset.UtcNow;
        using var certificate = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }
}
