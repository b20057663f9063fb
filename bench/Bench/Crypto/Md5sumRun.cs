/*
 * Runs md5sum on one file and returns its digest with the time from before the process starts
 * until it has exited, so program start-up is part of the figure.
 */
using System.Diagnostics;

namespace Tidepool.Bench.Crypto;

/// <summary>Hashes a file with md5sum and times the whole process.</summary>
public static class Md5sumRun
{
    /// <exception cref="InvalidOperationException">md5sum failed or could not be started.</exception>
    public static (double Seconds, string Digest) Run(string path)
    {
        var start = new ProcessStartInfo("md5sum")
        {
            ArgumentList = { path },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var started = Stopwatch.GetTimestamp();
        using var md5sum = Process.Start(start) ?? throw new InvalidOperationException("md5sum did not start");
        // Standard error is drained in the background while standard output is read; otherwise
        // md5sum could block on a full error pipe and never close its output.
        var errors = md5sum.StandardError.ReadToEndAsync();
        var output = md5sum.StandardOutput.ReadToEnd();
        md5sum.WaitForExit();
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (md5sum.ExitCode != 0)
        {
            throw new InvalidOperationException($"md5sum exited with {md5sum.ExitCode}: {errors.Result.Trim()}");
        }
        // The digest is the text before the first space, lowercased for the caller's ordinal
        // comparison.
        return (seconds, output.Split(' ', 2)[0].Trim().ToLowerInvariant());
    }
}
