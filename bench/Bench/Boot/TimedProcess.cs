using System.Diagnostics;

namespace Tidepool.Bench.Boot;

/// <summary>Runs a program, timing the whole process and each line of its output.</summary>
internal static class TimedProcess
{
    private static readonly TimeSpan s_giveUp = TimeSpan.FromMinutes(2);

    /// <param name="environment">Variables set for the child only, for runtime settings.</param>
    /// <exception cref="InvalidOperationException">The program did not start, or the process ran past two minutes.</exception>
    public static ProcessTiming Run(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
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
            throw new InvalidOperationException($"{program} did not start");
        }
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_giveUp))
        {
            process.Kill(entireProcessTree: true);
            // "dotnet" alone would not say which program it ran.
            var shown = program == "dotnet" ? Path.GetFileName(start.ArgumentList[0]) : Path.GetFileName(program);
            throw new InvalidOperationException($"{shown} still ran after {s_giveUp.TotalSeconds:0} s");
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // The parameterless wait also waits for the end of the redirected output.
        process.WaitForExit();
        return new ProcessTiming(seconds, process.ExitCode, lines, errors.Result.Trim());
    }
}
