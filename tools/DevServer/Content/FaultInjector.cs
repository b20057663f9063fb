/*
 * Runs ahead of the file-serving steps: HandleAsync counts the request, looks up the fault for its
 * path and passes it to Apply. Apply either answers by itself, drops the connection, or lets next
 * serve the file after waiting, changing the request or wrapping the response body. Delay and
 * ThrottleRate can be set from other threads while requests run, so their fields are read and
 * written atomically. The stopping token ends the waits that a client could otherwise keep open
 * while the server shuts down.
 */
using Microsoft.Net.Http.Headers;

namespace Tidepool.DevServer.Content;

/// <summary>Counts each request by path and applies the fault set for it before the static files answer.
/// Each request is written to the log, when there is one, as one line once it is answered.</summary>
internal sealed class FaultInjector(FaultTable faults, RequestCounters counters, TextWriter? log, CancellationToken stopping)
{
    /// <summary>
    /// Held as ticks because Interlocked works on a long and not on a TimeSpan.
    /// </summary>
    private long _delayTicks;
    private int _throttleRate = 5_000;

    /// <summary>Bytes per second that <see cref="ContentFault.Throttle"/> sends.</summary>
    public int ThrottleRate
    {
        get => Volatile.Read(ref _throttleRate);
        // At least 1, since ThrottledBody divides by this rate: a setting of 0 is stored as 1.
        set => Volatile.Write(ref _throttleRate, Math.Max(1, value));
    }

    /// <summary>How long <see cref="ContentFault.Delay"/> holds a request back.</summary>
    public TimeSpan Delay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _delayTicks));
        set => Interlocked.Exchange(ref _delayTicks, value.Ticks);
    }

    public async Task HandleAsync(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? "/";
        counters.Count(path);
        // Looked up once, so changing the table affects later requests but not one already
        // running.
        var fault = faults.Find(path);
        try
        {
            await Apply(fault, context, next);
        }
        finally
        {
            // Built in the finally block so that aborted and failed requests are logged too. The
            // status is what the response object holds, not what the client saw: a refused
            // connection still shows the default 200.
            var line = $"{context.Request.Method} {path}{context.Request.QueryString} {context.Response.StatusCode}";
            log?.WriteLine(fault == ContentFault.None ? line : $"{line} (fault {fault})");
        }
    }

    private async Task Apply(ContentFault fault, HttpContext context, RequestDelegate next)
    {
        switch (fault)
        {
            case ContentFault.ServerError:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsync("fault: server error", context.RequestAborted);
                return;
            case ContentFault.NotFound:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            case ContentFault.RefuseConnection:
                context.Abort();
                return;
            case ContentFault.Delay:
                // False means the connection is already aborted, so next must not run.
                if (await WaitOrGiveUp(context))
                {
                    await next(context);
                }
                return;
            case ContentFault.IgnoreRanges:
                // Without these headers the static files see a plain request and answer 200 with
                // the whole file.
                context.Request.Headers.Remove(HeaderNames.Range);
                context.Request.Headers.Remove(HeaderNames.IfRange);
                await next(context);
                return;
            case ContentFault.CutShort:
                // The body must be swapped before next writes to it. The length is passed to a
                // function because next sets Content-Length only later; 9 announced bytes give 4
                // sent.
                context.Response.Body = new CutShortBody(context.Response.Body, context, length => length / 2);
                await next(context);
                return;
            case ContentFault.LastByteMissing:
                // Ten bytes give 9. An empty body gives 0 rather than -1, which CutShortBody uses
                // to mark a count not yet worked out.
                context.Response.Body = new CutShortBody(context.Response.Body, context, length => Math.Max(0, length - 1));
                await next(context);
                return;
            case ContentFault.StallHalfway:
                context.Response.Body = new CutShortBody(context.Response.Body, context, length => length / 2);
                await next(context);
                // By now next has written the first half and the rest was discarded; returning
                // here would end the response as CutShort does.
                await HoldUntilGivenUp(context);
                return;
            case ContentFault.Throttle:
                // Passed as a function so that a new rate applies to the next piece of a body
                // already being sent.
                context.Response.Body = new ThrottledBody(context.Response.Body, () => ThrottleRate);
                await next(context);
                return;
            case ContentFault.WrongBytes:
                context.Response.Body = new InvertingBody(context.Response.Body);
                await next(context);
                return;
            default:
                await next(context);
                return;
        }
    }

    // Keeps the response open, sending nothing, until the client or the server stops it.
    private async Task HoldUntilGivenUp(HttpContext context)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token);
        }
        catch (OperationCanceledException)
        {
            // The infinite wait can end only by cancellation, so every held response finishes here
            // with its connection aborted.
            context.Abort();
        }
    }

    private async Task<bool> WaitOrGiveUp(HttpContext context)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            // Delay is read once as the wait starts; a later change does not shorten or lengthen
            // it.
            await Task.Delay(Delay, either.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return false;
        }
    }
}
