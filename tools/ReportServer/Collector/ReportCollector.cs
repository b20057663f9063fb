using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Tidepool.ReportServer.Collector;

/// <summary>
/// The error-report collector: takes the clients' multipart uploads at "/submit/" (the document in the file field
/// "file"; routing takes the path with or without its final '/'), stores each in the SQLite file, and serves the list of reports at "/" with one report's text at
/// "/reports/{hash}".
/// </summary>
public sealed class ReportCollector : IAsyncDisposable
{
    public const string SubmitPath = "/submit/";
    public const string FileField = "file";

    private readonly WebApplication _app;

    private ReportCollector(WebApplication app, ReportStore store)
    {
        _app = app;
        Store = store;
        BaseUrl = app.Urls.Single();
    }

    /// <summary>The collector's address without a trailing '/', for example http://127.0.0.1:47900.</summary>
    public string BaseUrl { get; }

    public ReportStore Store { get; }

    /// <exception cref="IOException">The port is taken.</exception>
    /// <exception cref="Microsoft.Data.Sqlite.SqliteException">The database file cannot be opened or made.</exception>
    public static async Task<ReportCollector> StartAsync(ReportCollectorOptions options, CancellationToken cancellationToken = default)
    {
        var store = ReportStore.Open(options.DatabasePath);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Services.Configure<FormOptions>(form => form.MultipartBodyLengthLimit = options.MaxUploadBytes);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = options.MaxUploadBytes;
            kestrel.Listen(options.Address, options.Port, listen => listen.Protocols = HttpProtocols.Http1);
        });
        var app = builder.Build();
        app.MapPost(SubmitPath, (HttpRequest request) => SubmitAsync(request, store, options.MaxUploadBytes));
        app.MapGet("/", () => Results.Content(ReportPages.List(store.List()), "text/html; charset=utf-8"));
        app.MapGet("/reports/{hash}", (string hash) => store.Find(hash.ToUpperInvariant()) is { } report
            ? Results.Content(ReportPages.One(report), "text/html; charset=utf-8")
            : Results.NotFound());
        await app.StartAsync(cancellationToken);
        return new ReportCollector(app, store);
    }

    /// <summary>Completes when the host is told to stop (Ctrl+C or SIGTERM when run as a command).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private static async Task<IResult> SubmitAsync(HttpRequest request, ReportStore store, long maxBytes)
    {
        if (request.ContentLength > maxBytes)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }
        if (!request.HasFormContentType)
        {
            return Results.BadRequest("expected a multipart form with the report in the field \"file\"");
        }
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync();
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException error)
        {
            return Results.StatusCode(error.StatusCode);
        }
        catch (Exception error) when (error is InvalidDataException or IOException)
        {
            return Results.BadRequest($"unreadable form: {error.Message}");
        }
        if (form.Files.GetFile(FileField) is not { } file)
        {
            return Results.BadRequest("the form has no file field \"file\"");
        }
        ReceivedReport report;
        try
        {
            await using var document = file.OpenReadStream();
            report = ReportDocument.Read(document);
        }
        catch (FormatException error)
        {
            return Results.BadRequest(error.Message);
        }
        store.Add(report, DateTimeOffset.UtcNow);
        return Results.Text("OK");
    }
}
