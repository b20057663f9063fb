using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tidepool.Orvik.Tests.Update.EndToEnd;

/// <summary>
/// The update child (tests/UpdateChild) run as its own process: one resource update in a headless player,
/// reported on standard output as "file {name}" per finished file, then "done" or "error {text}".
/// Every wait is bounded; disposing kills a child that still runs.
/// </summary>
internal sealed class UpdateChildProcess : IDisposable
{
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly BlockingCollection<string> _output = [];
    private readonly ConcurrentQueue<string> _errorOutput = new();

    private UpdateChildProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, line) => Receive(_output, line.Data);
        _process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null)
            {
                _errorOutput.Enqueue(line.Data);
            }
        };
    }

    /// <summary>The lines of standard output read so far.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>The names of the "file" lines read so far.</summary>
    public IEnumerable<string> FileNames => Lines.Where(line => line.StartsWith("file ", StringComparison.Ordinal)).Select(line => line[5..]);

    public static UpdateChildProcess Start(string dataFolder, string packagePath, string server, int resourceVersion)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            ChildAssembly(), "--data", dataFolder, "--package", packagePath, "--server", server,
            "--client", "1.0.0", "--version", resourceVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), "--timeout", "40",
        })
        {
            start.ArgumentList.Add(argument);
        }
        var child = new UpdateChildProcess(new Process { StartInfo = start });
        child._process.Start();
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Reads output until <paramref name="done"/> holds for the lines read; fails when the output ends first or time runs out.</summary>
    public void ReadUntil(Func<List<string>, bool> done, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done(Lines))
        {
            var left = timeout - clock.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                Assert.Fail($"the child did not {what} within {timeout.TotalSeconds} s. {Describe()}");
            }
            if (_output.TryTake(out var line, left))
            {
                Lines.Add(line);
            }
            else if (_output.IsCompleted)
            {
                Assert.Fail($"the child ended before it {what}. {Describe()}");
            }
        }
    }

    /// <summary>Reads until "file" lines number <paramref name="count"/>.</summary>
    public void ReadFileLines(int count, TimeSpan timeout) =>
        ReadUntil(lines => FileNames.Count() >= count, timeout, $"report {count} finished files");

    /// <summary>Reads to the end of the run and returns the exit code.</summary>
    public int ReadToEnd(TimeSpan timeout)
    {
        ReadUntil(lines => lines.Count > 0 && (lines[^1] == "done" || lines[^1].StartsWith("error ", StringComparison.Ordinal)), timeout, "finish");
        Assert.True(_process.WaitForExit(ExitWait), "the child reported its end but did not exit");
        return _process.ExitCode;
    }

    /// <summary>Kills the child and its whole tree and waits for it to be gone.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        Assert.True(_process.WaitForExit(ExitWait), "the killed child did not exit");
    }

    /// <summary>Standard error (the update manager's log) and output, for failure messages.</summary>
    public string Describe() =>
        $"Output: [{string.Join(" | ", Lines)}]. Log (last lines): {string.Join(Environment.NewLine, _errorOutput.TakeLast(30))}";

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(ExitWait);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started: nothing to stop.
        }
        // The output collection is left to the collector: a last line may still arrive from the reading thread.
        _process.Dispose();
    }

    // Lines arrive one after another on the process's reading thread; null marks the end of the output.
    private static void Receive(BlockingCollection<string> output, string? line)
    {
        if (line is null)
        {
            output.CompleteAdding();
        }
        else
        {
            output.Add(line);
        }
    }

    // Built beside this test project: tests/UpdateChild/bin/{configuration}/{framework}/.
    private static string ChildAssembly()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = output.Parent!;
        var tests = configuration.Parent!.Parent!.Parent!;
        var path = Path.Combine(tests.FullName, "UpdateChild", "bin", configuration.Name, output.Name, "Tidepool.UpdateChild.dll");
        Assert.True(File.Exists(path), $"the update child is not built at {path}; build tests/UpdateChild");
        return path;
    }

    // The dotnet host that runs this test, so the child runs on the same runtime.
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }
        // The runtime lies at {dotnet root}/shared/Microsoft.NETCore.App/{version}/.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
