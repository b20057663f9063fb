using System.Diagnostics;

namespace Tidepool.EndToEnd.Harness;

/// <summary>The built client run as its own process on a package and a data folder, its standard output collected line by line.</summary>
internal sealed class ClientRun : IDisposable
{
    private const string HotloadMark = "[HotloadSplash] ";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly List<string> _output = [];
    private readonly List<string> _errors = [];

    private ClientRun(IEnumerable<string> arguments, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        start.ArgumentList.Add(Repository.ClientAssembly);
        // The boot's own lines are read from the console, so it shows every line.
        start.ArgumentList.Add("--verbose");
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, line) => Add(_output, line.Data);
        _process.ErrorDataReceived += (_, line) => Add(_errors, line.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The client's process id (its window carries it).</summary>
    public int ProcessId => _process.Id;

    /// <summary>Standard output so far.</summary>
    public List<string> Output
    {
        get
        {
            lock (_output)
            {
                return [.. _output];
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return string.Join("\n", _errors);
            }
        }
    }

    /// <summary>The boot's own lines so far, without the category mark.</summary>
    public List<string> HotloadLines => [.. Output.Where(l => l.StartsWith(HotloadMark, StringComparison.Ordinal)).Select(l => l[HotloadMark.Length..])];

    /// <summary>Starts the client headless on <paramref name="package"/> with <paramref name="data"/> as the device's data folder.</summary>
    public static ClientRun Headless(string package, string data, params string[] options) =>
        new(["--headless", "--package", package, "--data", data, .. options]);

    public static ClientRun Windowed(string package, string data, params string[] options) =>
        new(["--package", package, "--data", data, .. options]);

    /// <summary>Starts the client in a window on the X display <paramref name="display"/>.</summary>
    public static ClientRun OnDisplay(string display, string package, string data, params string[] options) =>
        new(["--package", package, "--data", data, .. options], display);

    /// <summary>Waits for the client to quit and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("the client did not quit. Output:\n" + Describe());
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until <paramref name="times"/> lines of standard output fulfil <paramref name="condition"/>.</summary>
    public void WaitForLine(Func<string, bool> condition, string what, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        while (Output.Count(condition) < times)
        {
            if (_process.HasExited || clock.Elapsed > Patience)
            {
                _process.WaitForExit();
                Assert.Fail($"{what} never happened (exited: {_process.HasExited}). Output:\n" + Describe());
            }
            Thread.Sleep(20);
        }
    }

    public void WaitForHotloadLine(string line) => WaitForLine(l => l == HotloadMark + line, $"the line \"{line}\"");

    /// <summary>Ends the client at once, as a player swiping it away or a dying battery would.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public string Describe() => string.Join("\n", Output) + "\nStandard error:\n" + Errors;

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }
        _process.Dispose();
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
