using System.Net;

namespace Tidepool.DevServer.Content;

/// <summary>
/// Serves a content-server tree from a folder on loopback, with byte ranges, and misbehaves on request:
/// a fault can be set per path prefix or for every path while the server runs. Counts requests per path.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    /// <summary>The prefix that every path starts with: a fault set on it applies to the whole server.</summary>
    public const string AllPaths = "/";

    private readonly WebApplication _app;
    private readonly FaultTable _faults;
    private readonly RequestCounters _counters;
    private readonly FaultInjector _injector;
    private readonly CancellationTokenSource _stopping;

    private ContentServer(
        WebApplication app, string root, FaultTable faults, RequestCounters counters, FaultInjector injector, CancellationTokenSource stopping)
    {
        _app = app;
        Root = root;
        _faults = faults;
        _counters = counters;
        _injector = injector;
        _stopping = stopping;
        BaseUrl = app.Urls.Single();
        Port = new Uri(BaseUrl).Port;
    }

    /// <summary>The folder being served (full path).</summary>
    public string Root { get; }

    /// <summary>The server's address without a trailing '/', for example http://127.0.0.1:50123.</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>How long <see cref="ContentFault.Delay"/> holds a request back; can be changed while running.</summary>
    public TimeSpan FaultDelay
    {
        get => _injector.Delay;
        set => _injector.Delay = value;
    }

    /// <summary>Bytes per second that <see cref="ContentFault.Throttle"/> sends; can be changed while running.</summary>
    public int ThrottleRate
    {
        get => _injector.ThrottleRate;
        set => _injector.ThrottleRate = value;
    }

    /// <summary>Total requests received so far.</summary>
    public int TotalRequestCount => _counters.Total;

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static async Task<ContentServer> StartAsync(string root, ContentServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new ContentServerOptions();
        var fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot))
        {
            throw new DirectoryNotFoundException($"content folder not found: {fullRoot}");
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        var app = builder.Build();

        var faults = new FaultTable();
        var counters = new RequestCounters();
        var stopping = new CancellationTokenSource();
        var log = options.RequestLog is null ? null : TextWriter.Synchronized(options.RequestLog);
        var injector = new FaultInjector(faults, counters, log, stopping.Token) { Delay = options.FaultDelay };
        app.Use(injector.HandleAsync);
        app.Use(new RootConfinement(fullRoot).HandleAsync);
        app.UseStaticFiles(new StaticFileOptions
        {
            // Serve the tree exactly as published, dot-files included.
            FileProvider = new LinkFollowingFileProvider(fullRoot),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            stopping.Dispose();
            await app.DisposeAsync();
            throw;
        }
        return new ContentServer(app, fullRoot, faults, counters, injector, stopping);
    }

    /// <summary>The URL of a path in the tree, for example "Android/1.0.0/update_3.txt".</summary>
    public string Url(string relativePath) => BaseUrl + "/" + relativePath.TrimStart('/');

    /// <summary>Sets the fault for every path that starts with <paramref name="pathPrefix"/> ("/Android/" or "/version.txt");
    /// the longest matching prefix wins. <see cref="ContentFault.None"/> removes the prefix's fault.</summary>
    public void SetFault(string pathPrefix, ContentFault fault) => _faults.Set(pathPrefix, fault);

    /// <summary>Sets the fault for the whole server.</summary>
    public void SetFault(ContentFault fault) => _faults.Set(AllPaths, fault);

    public void ClearFaults() => _faults.Clear();

    /// <summary>Requests received for exactly this path (without query), for example "/version.txt".</summary>
    public int RequestCount(string path) => _counters.For(path.StartsWith('/') ? path : "/" + path);

    /// <summary>Requests received so far, by path.</summary>
    public IReadOnlyDictionary<string, int> RequestCounts() => _counters.Snapshot();

    public void ResetCounters() => _counters.Reset();

    /// <summary>Completes when the host is told to stop (Ctrl+C or SIGTERM when run as a command).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}
