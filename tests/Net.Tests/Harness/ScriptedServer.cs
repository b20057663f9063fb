using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tidepool.Net.Tests.Harness;

/// <summary>A WebSocket server on a loopback port that plays one script per connection, for what the game server never does.</summary>
internal sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ScriptedServer(WebApplication app)
    {
        _app = app;
        Port = new Uri(app.Urls.Single()).Port;
    }

    public int Port { get; }

    public string Url => $"ws://127.0.0.1:{Port}/";

    public static async Task<ScriptedServer> StartAsync(Func<WebSocket, HttpContext, Task> script)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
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
        return new ScriptedServer(app);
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
                closed((int?)result.CloseStatus);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
            {
                lock (messages)
                {
                    messages.Add(message.ToArray());
                }
                message.SetLength(0);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
