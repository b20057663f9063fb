using System.Diagnostics;

namespace Tidepool.Bench.Boot;

/// <summary>Runs an assembly as "dotnet X.dll args", timing the whole process and each line of its output.</summary>
internal static class DotnetProcess
{
    private static readonly TimeSpan s_giveUp = TimeSpan.FromMinutes(2);

    /// <param name="environment">Variables set for the child only, for runtime settings.</param>
    /// <exception cref="InvalidOperationException">dotnet did not start, or the process ran past two minutes.</exception>
    public static ProcessTiming Run(string assembly, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var lines = new List<TimedLine>();
        using var process = new Process { StartInfo = start };
        long started = 0;
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                lock (lines)
                {
                    lines.Add(new TimedLine(Stopwatch.GetElapsedTime(started).TotalSeconds, text));
                }
            }
        };
        started = Stopwatch.GetTimestamp();
        if (!process.Start())
        {
            throw new InvalidOperationException("dotnet did not start");
        }
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_giveUp))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(assembly)} still ran after {s_giveUp.TotalSeconds:0} s");
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // The parameterless wait also waits for the end of the redirected output.
        process.WaitForExit();
        return new ProcessTiming(seconds, process.ExitCode, lines, errors.Result.Trim());
    }
}
