using System.Diagnostics;

namespace Tidepool.Bench.Update;

/// <summary>
/// The development content server serving a tree from a process of its own, so that this process's processor time and
/// memory are the client's alone, as they are on a phone.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private static readonly TimeSpan s_startPatience = TimeSpan.FromSeconds(60);

    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public string Url(string relativePath) => BaseUrl + "/" + relativePath.TrimStart('/');

    /// <summary>Starts the server built beside this benchmark on <paramref name="root"/> and waits for its address.</summary>
    /// <exception cref="InvalidOperationException">It did not start, or named no address in time.</exception>
    public static ServerProcess Start(string root)
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tidepool.DevServer.exe" : "Tidepool.DevServer");
        var start = new ProcessStartInfo(program)
        {
            ArgumentList = { "--root", root, "--quiet" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("the content server did not start");
        _ = process.StandardError.ReadToEndAsync();
        // The first line the server prints is its base URL.
        var firstLine = process.StandardOutput.ReadLineAsync();
        if (!firstLine.Wait(s_startPatience) || firstLine.Result is not { } url || !url.StartsWith("http://", StringComparison.Ordinal))
        {
            Stop(process);
            throw new InvalidOperationException("the content server named no address");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return new ServerProcess(process, url.TrimEnd('/'));
    }

    public void Dispose() => Stop(_process);

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        process.Dispose();
    }
}
