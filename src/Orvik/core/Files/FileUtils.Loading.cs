using System.Collections;
using System.Diagnostics;
using Tidepool.Engine.Routines;
using Tidepool.Engine.Web;

#pragma warning disable IDE1006 // LoadWWW_ByRelative keeps the framework's established spelling.

namespace Orvik;

// Reading packaged files, directly or through web requests (the only way into the Android package).
public static partial class FileUtils
{
    private const string LoadFailedFormat = "LoadWWW() - \"{0}\" www load failed.({1})";

    /// <summary>A reader over a packaged text file, or null when it exists nowhere (off Android).</summary>
    public static TextReader? LoadText(string fileName)
    {
        if (PlatformSettings.OS == OSCategory.Android)
        {
            return new StringReader(LoadTextFromWWW(fileName));
        }
        var path = GetAssetPath(fileName);
        return IOAdapter.File_Exists(path) ? IOAdapter.File_OpenText(path) : null;
    }

    public static string LoadString(string fileName)
    {
        if (PlatformSettings.OS == OSCategory.Android)
        {
            return LoadTextFromWWW(fileName);
        }
        return IOAdapter.File_ReadAllText(GetAssetPath(fileName));
    }

    public static string LoadTextFromWWW(string fileName)
    {
        using var download = LoadWWW(GetFileUrl(fileName));
        return download.Text;
    }

    private const int DefaultLoadWWWStallSeconds = 30;

    // How often within one stall time-out a blocked load looks at the bytes received: the give-up comes at most
    // this fraction of the time-out late.
    private const int StallChecks = 8;

    /// <summary>How long <see cref="LoadWWW(string)"/> waits for the next bytes before it gives the transfer up.</summary>
    internal static TimeSpan LoadWWWStallTimeout { get; set; } = TimeSpan.FromSeconds(DefaultLoadWWWStallSeconds);

    /// <summary>Fetches the URL, blocking the calling thread until the transfer ends or sends nothing for <see cref="LoadWWWStallTimeout"/>.</summary>
    /// <exception cref="IOException">The transfer failed or stalled.</exception>
    public static Download LoadWWW(string url)
    {
        var download = EnginePlayer.Current.Web.Download(url);
        // The thread sleeps until the transfer ends, waking a few times per stall time-out to see whether bytes
        // still arrive; transfers finish on worker threads, so waiting here cannot starve them.
        var lastBytes = 0L;
        var lastChange = Stopwatch.GetTimestamp();
        while (!download.WaitForDone(LoadWWWStallTimeout / StallChecks))
        {
            if (download.BytesDownloaded != lastBytes)
            {
                (lastBytes, lastChange) = (download.BytesDownloaded, Stopwatch.GetTimestamp());
            }
            else if (Stopwatch.GetElapsedTime(lastChange) >= LoadWWWStallTimeout)
            {
                download.Dispose();
                throw LoadFailed(url, WebErrors.Timeout);
            }
        }
        if (download.Error is { } error)
        {
            download.Dispose();
            throw LoadFailed(url, error);
        }
        return download;
    }

    /// <summary>A routine that fetches the URL and hands the finished request to <paramref name="callback"/>.</summary>
    /// <remarks>A failed transfer ends the routine with an <see cref="IOException"/>; the callback is not called.</remarks>
    public static IEnumerator LoadWWW(string url, Action<WebRequest>? callback)
    {
        var request = EnginePlayer.Current.Web.Get(url).Send();
        yield return request;
        while (!request.IsDone)
        {
            yield return Wait.EndOfFrame;
        }
        if (request.Error is { } error)
        {
            throw LoadFailed(url, error);
        }
        callback?.Invoke(request);
    }

    /// <summary>A routine that fetches a packaged file's text, from the resource update's copy when there is one.</summary>
    public static IEnumerator LoadWWW_ByRelative(string relativePath, Action<string>? callback) =>
        LoadByRelative(relativePath, callback, path => IOAdapter.File_ReadAllText(path), request => request.Text);

    /// <summary>A routine that fetches a packaged file's bytes, from the resource update's copy when there is one.</summary>
    public static IEnumerator LoadWWW_ByRelative(string relativePath, Action<byte[]>? callback) =>
        LoadByRelative(relativePath, callback, path => IOAdapter.File_ReadAllBytes(path), request => request.Data);

    private static IEnumerator LoadByRelative<T>(string relativePath, Action<T>? callback, Func<string, T> readFile, Func<WebRequest, T> fromRequest)
    {
        var url = GetFileUrl(relativePath, out var isCacheFlag);
        if (PlatformSettings.OS == OSCategory.WebGL && isCacheFlag && TryReadDirectly(url, isCacheFlag, readFile, out var content))
        {
            callback?.Invoke(content);
            yield break;
        }
        var fetch = LoadWWW(url, request => callback?.Invoke(fromRequest(request)));
        while (fetch.MoveNext())
        {
            yield return fetch.Current;
        }
    }

    private static bool TryReadDirectly<T>(string url, bool isCacheFlag, Func<string, T> readFile, out T content)
    {
        try
        {
            content = readFile(url);
            return true;
        }
        catch (Exception error)
        {
            Log.TempDebug.Debug("LoadWWW_CheckLoadByFileIo. url:({0}), isCacheFlag:({1}), exctption:\n{2}\n", url, isCacheFlag, error);
            content = default!;
            return false;
        }
    }

    private static IOException LoadFailed(string url, string error)
    {
        Log.System.Error(LoadFailedFormat, url, error);
        return new IOException(GeneralUtils.SafeFormat(LoadFailedFormat, url, error));
    }
}
