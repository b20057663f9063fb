/*
 * Hosts a small Kestrel server that accepts each WebSocket and hands it to the test's script.
 * StartAsync builds and starts the app before constructing the object, because the port is known
 * only then. A connection lasts as long as its script runs, and the socket is disposed when the
 * script returns. RecordAsync is a ready-made script body that collects whole messages until the
 * client closes.
 */
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tidepool.Net.Tests.Harness;

/// <summary>A WebSocket server on a loopback port that plays one script per connection, for what the game server never does.</summary>
internal sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ScriptedServer(WebApplication app, bool tls)
    {
        _app = app;
        // Listening on port 0 lets the system choose, and after the start Urls holds the real
        // number. Single relies on there being exactly one endpoint.
        Port = new Uri(app.Urls.Single()).Port;
        Url = $"{(tls ? "wss" : "ws")}://127.0.0.1:{Port}/";
    }

    public int Port { get; }

    public string Url { get; }

    /// <param name="tls">Serve wss:// with a self-signed certificate, which no client should trust.</param>
    public static async Task<ScriptedServer> StartAsync(Func<WebSocket, HttpContext, Task> script, bool tls = false)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (tls)
            {
                listen.UseHttps(SelfSignedCertificate());
            }
        }));
        var app = builder.Build();
        app.UseWebSockets();
        app.Run(async context =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            try
            {
                await script(socket, context);
            }
            catch (Exception error) when (error is WebSocketException or OperationCanceledException or IOException)
            {
                // The client went away; the test sees that from its side.
            }
        });
        await app.StartAsync();
        return new ScriptedServer(app, tls);
    }

    /// <summary>Reads messages until the client closes; each message's bytes and then the close status are recorded.</summary>
    public static async Task RecordAsync(WebSocket socket, List<byte[]> messages, Action<int?> closed)
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // The status is null when the client's close frame carries none.
                closed((int?)result.CloseStatus);
                // Answers the client's close so that its closing handshake can complete.
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return;
            }
            // One read may hold just part of a message, either a fragment or what fits into the 64
            // KiB buffer, so parts are gathered until EndOfMessage.
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
            {
                // The script runs on a server thread; a test that reads the list meanwhile must
                // lock the same object.
                lock (messages)
                {
                    messages.Add(message.ToArray());
                }
                // Also moves the write position back to 0, so the next message starts empty.
                message.SetLength(0);
            }
        }
    }

    private static X509Certificate2 SelfSignedCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Loading the exported copy gives a certificate with its own private key, which outlives
        // the key and certificate disposed here.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
