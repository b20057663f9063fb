using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Connections;

namespace Tidepool.GameServer.Serving;

/// <summary>
/// The sample game server on loopback: WebSocket connections at any path, each opened with a key message and
/// then speaking the sample game's packets (hello, echo, time, rooms with positions, floods). It misbehaves on
/// request through <see cref="Fault"/>, for the connections accepted after it is set.
/// </summary>
public sealed class SampleGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Rooms _rooms = new();
    private readonly GameServerOptions _options;
    private readonly TextWriter? _log;
    private int _nextPlayerId;
    private int _sessionCount;

    private SampleGameServer(WebApplication app, GameServerOptions options)
    {
        _app = app;
        _options = options;
        _log = options.Log is null ? null : TextWriter.Synchronized(options.Log);
    }

    /// <summary>The address clients connect to, for example ws://127.0.0.1:47900/.</summary>
    public string Url => $"ws://127.0.0.1:{Port}/";

    public int Port { get; private set; }

    public GameServerFault Fault { get; set; }

    /// <summary>Where <see cref="GameServerFault.SplitKey"/> splits the key message (1 to its length minus 1).</summary>
    public int SplitKeyAt { get; set; } = 2;

    /// <summary>The message size for <see cref="GameServerFault.SpanMessages"/>.</summary>
    public int PieceSize { get; set; } = 1000;

    /// <summary>The status for <see cref="GameServerFault.CloseWithApplicationCode"/>.</summary>
    public int ApplicationCloseCode { get; set; } = 4000;

    /// <summary>While set, every session keeps its connection but neither answers nor tells anyone anything, so what
    /// the players show stays as it is until they notice the silence.</summary>
    public bool Frozen { get; set; }

    /// <summary>Connections open now.</summary>
    public int SessionCount => Volatile.Read(ref _sessionCount);

    /// <summary>The names of the players in a room now.</summary>
    public IReadOnlyList<string> PlayersIn(string room) => _rooms.NamesIn(room);

    internal GameServerOptions Options => _options;

    internal Rooms Rooms => _rooms;

    /// <exception cref="IOException">The port is taken.</exception>
    public static async Task<SampleGameServer> StartAsync(GameServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new GameServerOptions();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        var app = builder.Build();
        var server = new SampleGameServer(app, options);
        app.UseWebSockets();
        app.Run(server.AcceptAsync);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        server.Port = new Uri(app.Urls.Single()).Port;
        return server;
    }

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    internal void Print(string line) => _log?.WriteLine(line);

    private async Task AcceptAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("game server: WebSocket connections only\n");
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var session = new GameSession(this, socket, context, Interlocked.Increment(ref _nextPlayerId), Fault);
        Interlocked.Increment(ref _sessionCount);
        try
        {
            await session.RunAsync(_stopping.Token);
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException or IOException or ConnectionAbortedException)
        {
            Print($"player {session.PlayerId}: {error.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref _sessionCount);
            await session.LeaveRoomAsync();
            Print($"player {session.PlayerId}: gone");
        }
    }
}
