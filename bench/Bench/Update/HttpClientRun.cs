using System.Diagnostics;

namespace Tidepool.Bench.Update;

/// <summary>
/// A reference for the breakdown: a plain HttpClient fetching the same files one after another into files,
/// with no player, no hashing and no renames, to tell the cost of the HTTP stack from the update manager's own.
/// </summary>
public static class HttpClientRun
{
    /// <exception cref="HttpRequestException">A request failed.</exception>
    public static double Run(IReadOnlyList<string> urls, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        using var client = new HttpClient();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < urls.Count; i++)
        {
            using var response = client.GetAsync(urls[i], HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
            response.EnsureSuccessStatusCode();
            using var body = response.Content.ReadAsStream();
            using var file = new FileStream(Path.Combine(outputFolder, $"file_{i:D4}"), FileMode.Create, FileAccess.Write, FileShare.None, 0);
            body.CopyTo(file);
        }
        return Stopwatch.GetElapsedTime(started).TotalSeconds;
    }
}
