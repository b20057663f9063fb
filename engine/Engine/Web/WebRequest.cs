using System.Diagnostics;
using Tidepool.Engine.Routines;

namespace Tidepool.Engine.Web;

/// <summary>
/// One transfer into memory. Configure it, then <see cref="Send"/>; the transfer runs on background
/// threads and the main thread polls <see cref="IsDone"/>. Results read as empty until it is done.
/// A failed transfer never throws: it finishes with <see cref="Error"/> set.
/// </summary>
public sealed class WebRequest : IWaitObject, IDisposable
{
    private readonly WebRequests _owner;
    private readonly HttpMethod _method;
    private readonly MultipartForm? _form;
    private readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    private readonly CancellationTokenSource _abort = new();
    private readonly TransferProgress _progress;
    // Threads blocked in WaitForDone sleep on this until the result is published.
    private readonly object _doneGate = new();
    private TransferResult? _result;
    private int _timeoutSeconds;
    private BodyOptions _body;
    private int _sent;

    internal WebRequest(WebRequests owner, string url, HttpMethod method, MultipartForm? form)
    {
        _owner = owner;
        Url = url;
        _method = method;
        _form = form;
        _progress = new TransferProgress(OnBodyReceived);
    }

    public string Url { get; }
    public string Method => _method.Method;

    /// <summary>Limit in seconds for the whole transfer, body included; 0 means no limit.</summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfSent();
            _timeoutSeconds = value;
        }
    }

    public bool IsDone => Volatile.Read(ref _result) is not null;
    public bool KeepWaiting => !IsDone;

    /// <summary>
    /// Blocks the calling thread, asleep, until the transfer is done or <paramref name="timeout"/> has passed; true
    /// when it is done. For callers off the frame loop that have nothing else to do meanwhile.
    /// </summary>
    public bool WaitForDone(TimeSpan timeout)
    {
        if (IsDone)
        {
            return true;
        }
        var started = Stopwatch.GetTimestamp();
        lock (_doneGate)
        {
            while (!IsDone)
            {
                var remaining = timeout - Stopwatch.GetElapsedTime(started);
                if (remaining <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(_doneGate, remaining);
            }
        }
        return true;
    }

    /// <summary>0 to 1 against the announced length; 0 while the length is unknown, 1 once done.</summary>
    public float DownloadProgress => IsDone ? 1f : _progress.ReceivedFraction;
    public long DownloadedBytes => _progress.Received;

    /// <summary>
    /// The whole body has arrived and is stored, though the digest of a large one may still be computing; true once
    /// done. Where the digest trails, the player's completion signal is raised at that moment too, so a routine can
    /// start its next transfer then.
    /// </summary>
    public bool IsBodyReceived => IsDone || _progress.BodyReceived;

    /// <summary>0 to 1 of the request body sent; 1 once done.</summary>
    public float UploadProgress => IsDone ? 1f : _progress.SentFraction;

    /// <summary>The status code of the answer, or 0 when no answer arrived.</summary>
    public long ResponseCode => Volatile.Read(ref _result)?.ResponseCode ?? 0;

    /// <summary>Null on success; an HTTP status line for codes of 400 and above, else one of <see cref="WebErrors"/>.</summary>
    public string? Error => Volatile.Read(ref _result)?.Error;
    public bool IsSuccess => IsDone && Error is null;

    public byte[] Data => Volatile.Read(ref _result)?.Data ?? [];
    public string Text => Volatile.Read(ref _result)?.Text ?? "";

    /// <summary>MD5 of the body as lower-case hex, once done, when <see cref="ComputeBodyMd5"/> asked for it.</summary>
    public string? BodyMd5 => Volatile.Read(ref _result)?.BodyMd5;

    /// <summary>
    /// Saves the body into this file (created or replaced; its folder too) as it arrives instead of keeping it
    /// in memory, so <see cref="Data"/> stays empty. A transfer that fails part-way leaves no file behind.
    /// </summary>
    public WebRequest SaveBodyTo(string filePath)
    {
        ThrowIfSent();
        _body = _body with { FilePath = Path.GetFullPath(filePath) };
        return this;
    }

    /// <summary>Computes the body's MD5 while it arrives (on the transfer's threads); read it from <see cref="BodyMd5"/>.</summary>
    public WebRequest ComputeBodyMd5()
    {
        ThrowIfSent();
        _body = _body with { ComputeMd5 = true };
        return this;
    }

    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        _requestHeaders.Add(new(name, value));
    }

    public string? GetResponseHeader(string name) =>
        Volatile.Read(ref _result) is { } result && result.Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the transfer; a request is sent once.</summary>
    public WebRequest Send()
    {
        if (!SendIfNotSent())
        {
            throw new InvalidOperationException($"The request for {Url} was already sent.");
        }
        return this;
    }

    // Starts the transfer unless it was started already (or aborted); true when this call started it.
    private bool SendIfNotSent()
    {
        if (Interlocked.Exchange(ref _sent, 1) == 1)
        {
            return false;
        }
        if (Volatile.Read(ref _result) is null)
        {
            Start();
        }
        return true;
    }

    /// <summary>Stops the transfer; it finishes at once with <see cref="WebErrors.Aborted"/> unless it already finished.</summary>
    public void Abort()
    {
        if (Complete(TransferResult.Failed(WebErrors.Aborted)))
        {
            _abort.Cancel();
        }
    }

    public void Dispose() => Abort();

    private void OnBodyReceived() => _owner.Signal?.Raise();

    private void Start()
    {
        var transfer = ChooseTransfer();
        if (transfer is null)
        {
            Complete(TransferResult.Failed(WebErrors.UnsupportedUrl));
            return;
        }
        // The caller, usually the main thread, runs none of the transfer: a local read would block it, and starting
        // an http(s) exchange takes a tenth of a millisecond that the caller can spend on its own work meanwhile.
        _ = Task.Run(() => RunAsync(transfer));
    }

    private Func<Task<TransferResult>>? ChooseTransfer()
    {
        if (Url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return Uri.TryCreate(Url, UriKind.Absolute, out var uri) ? () => RunHttpAsync(uri) : null;
        }
        if (LocalUrl.TryParseJar(Url, out var packagePath, out var entryName))
        {
            return () => Task.FromResult(FinishLocalRead(PackageTransfer.Read(_owner.Package, packagePath, entryName, _progress)));
        }
        if (LocalUrl.TryParseFile(Url, out var path))
        {
            return () => Task.FromResult(FinishLocalRead(FileTransfer.Read(path, _progress)));
        }
        return null;
    }

    private async Task RunAsync(Func<Task<TransferResult>> transfer)
    {
        TransferResult result;
        try
        {
            result = await transfer().ConfigureAwait(false);
        }
        catch (Exception error)
        {
            result = TransferResult.Failed(FailureText.For(error, bodyStarted: false));
        }
        Complete(result);
    }

    private async Task<TransferResult> RunHttpAsync(Uri uri)
    {
        using var timeout = _timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(_timeoutSeconds)) : null;
        using var message = BuildMessage(uri);
        return await HttpTransfer
            .RunAsync(_owner.Client, message, _body, _progress, _abort.Token, timeout?.Token ?? CancellationToken.None)
            .ConfigureAwait(false);
    }

    // A local read has its whole body at once: saved or hashed as asked, and done as soon as that is.
    private TransferResult FinishLocalRead(TransferResult read)
    {
        if (read.Error is not null)
        {
            return read;
        }
        var result = read;
        if (_body.WorthPipelining)
        {
            using var sink = new BodySink(_body, read.Data.Length);
            sink.Write(read.Data);
            var (data, md5) = sink.Finish();
            result = new TransferResult(read.ResponseCode, null, data, read.Headers) { BodyMd5 = md5 };
        }
        return result;
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(_method, uri);
        if (_form is not null)
        {
            message.Content = new UploadContent(_form.ToBytes(), _form.ContentType, _progress);
        }
        foreach (var (name, value) in _requestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    // The first result wins; publishing it is what makes the request done, so it comes last.
    private bool Complete(TransferResult result)
    {
        if (Interlocked.CompareExchange(ref _result, result, null) is not null)
        {
            return false;
        }
        lock (_doneGate)
        {
            Monitor.PulseAll(_doneGate);
        }
        _owner.Signal?.Raise();
        return true;
    }

    private void ThrowIfSent()
    {
        if (Volatile.Read(ref _sent) == 1)
        {
            throw new InvalidOperationException($"The request for {Url} was already sent.");
        }
    }
}
