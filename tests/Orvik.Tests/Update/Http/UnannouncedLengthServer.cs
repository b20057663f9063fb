/*
 * Runs a small Kestrel server that answers any single-segment path with the same body, for clients
 * that must cope with an unknown length. The constructor returns only once the server listens, so
 * BaseUrl is usable at once, and Dispose blocks until it has stopped.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tidepool.Orvik.Tests.Update.Http;

/// <summary>A loopback server that sends one body in chunks without announcing its length.</summary>
internal sealed class UnannouncedLengthServer : IDisposable
{
    private readonly WebApplication _app;

    public UnannouncedLengthServer(byte[] body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; the real one is read from Urls after the start.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.MapGet("/{name}", async (HttpContext context) =>
        {
            var half = body.Length / 2;
            await context.Response.Body.WriteAsync(body.AsMemory(0, half));
            // Flushing sends the headers before the body is complete, so no Content-Length can be
            // added.
            await context.Response.Body.FlushAsync();
            await context.Response.Body.WriteAsync(body.AsMemory(half));
        });
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        BaseUrl = _app.Urls.Single();
    }

    public string BaseUrl { get; }

    public void Dispose() => Task.Run(() => _app.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
